using System.Text.Json.Nodes;
using Tolvo.Server.Game;
using Tolvo.Server.Wire;

namespace Tolvo.Server.Lobbies;

/// <summary>A frame a lobby command produced, held until the lobby's new state is stored.</summary>
internal readonly record struct PendingFrame(SocketConnection Connection, string Event, JsonNode? Tree, Outgoing? Encoded)
{
    public void Send()
    {
        if (Encoded is { } message)
            Connection.EmitEncoded(Event, message.PayloadJson.Span);
        else
            Connection.Emit(Event, Tree);
    }
}
