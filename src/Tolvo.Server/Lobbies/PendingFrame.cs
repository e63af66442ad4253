using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tolvo.Server.Game;
using Tolvo.Server.Players;
using Tolvo.Server.Protocol;

namespace Tolvo.Server.Lobbies;

/// <summary>A frame a lobby command produced, held until the lobby's new state is stored.</summary>
internal readonly record struct PendingFrame(Player Recipient, string Event, JsonNode? Tree, Outgoing? Encoded)
{
    /// <summary>Sends to a session on this silo, or adds the frame to <paramref name="remote"/> for the silo that holds it.</summary>
    public void Send(ref Dictionary<ISiloLine, List<RemoteFrame>>? remote)
    {
        if (Recipient.Connection is { } connection)
        {
            if (Encoded is { } message)
                connection.EmitEncoded(Event, message.PayloadJson.Span);
            else
                connection.Emit(Event, Tree);
        }
        else if (Recipient.Remote is { } line)
        {
            remote ??= [];
            if (!remote.TryGetValue(line, out var frames))
                remote[line] = frames = [];
            frames.Add(new RemoteFrame(Recipient.Gid, Event, Payload()));
        }
    }

    /// <summary>The payload as the wire writes it, so a frame sent by another silo has the same bytes.</summary>
    private byte[] Payload()
    {
        // The message's own array when it is one (nobody changes it): a broadcast's seats share it.
        if (Encoded is { } message)
            return MemoryMarshal.TryGetArray(message.PayloadJson, out var whole) && whole.Offset == 0 && whole.Count == whole.Array!.Length ? whole.Array : message.PayloadJson.ToArray();
        if (Tree is null)
            return [];
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, PayloadFormat.Options))
            Tree.WriteTo(json);
        return buffer.WrittenSpan.ToArray();
    }
}
