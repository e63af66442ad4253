using System.Text.Json;
using System.Text.Json.Nodes;
using Tolvo.Server.Protocol;

namespace Tolvo.Server.Wire;

/// <summary>Builds and reads the text frames of engine.io 4 and socket.io 5 on the default namespace.</summary>
internal static class SocketIoFrames
{
    public const string Ping = "2";
    public const string Pong = "3";
    public const string Disconnect = "41";

    // A payload naming a field twice is refused here: which of the two counts would be a guess.
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 16, AllowDuplicateProperties = false };

    public static string Open(string sid, TimeSpan pingInterval, TimeSpan pingTimeout, int maxPayload)
    {
        var open = new JsonObject
        {
            ["sid"] = sid,
            ["upgrades"] = new JsonArray(),
            ["pingInterval"] = (long)pingInterval.TotalMilliseconds,
            ["pingTimeout"] = (long)pingTimeout.TotalMilliseconds,
            ["maxPayload"] = maxPayload,
        };
        return "0" + open.ToJsonString();
    }

    public static string ConnectAccepted(string sid) => "40" + new JsonObject { ["sid"] = sid }.ToJsonString();

    public static string ConnectRefused(string nsp) =>
        "44" + nsp + "," + new JsonObject { ["message"] = "Invalid namespace" }.ToJsonString();

    public static string Ack(string ackId) => "43" + ackId + "[]";

    /// <summary>
    /// Reads the body of a socket.io packet (the text after the engine.io "4").
    /// Never throws: anything malformed comes back as <see cref="SocketIoPacketKind.Malformed"/> with a reason.
    /// An event's payload lives in the packet's document, which the caller disposes.
    /// </summary>
    public static SocketIoPacket Read(ReadOnlyMemory<char> body)
    {
        var text = body.Span;
        if (text.IsEmpty)
            return SocketIoPacket.Bad("empty packet");
        char type = text[0];
        int at = 1;
        if (type is '5' or '6')
            return SocketIoPacket.Bad("binary packets are not accepted");

        string nsp = "/";
        if (at < text.Length && text[at] == '/')
        {
            int comma = text[at..].IndexOf(',');
            nsp = comma < 0 ? text[at..].ToString() : text.Slice(at, comma).ToString();
            at = comma < 0 ? text.Length : at + comma + 1;
        }

        int digits = 0;
        while (at + digits < text.Length && digits < 10 && char.IsAsciiDigit(text[at + digits]))
            digits++;
        string? ackId = digits > 0 ? text.Slice(at, digits).ToString() : null;
        at += digits;

        switch (type)
        {
            case '0':
                return new SocketIoPacket(SocketIoPacketKind.Connect, nsp, null, default, null, null);
            case '1':
                return new SocketIoPacket(SocketIoPacketKind.Disconnect, nsp, null, default, null, null);
            case '3':
                return new SocketIoPacket(SocketIoPacketKind.Ack, nsp, null, default, ackId, null);
            case '2':
                return ReadEvent(nsp, ackId, body[at..]);
            default:
                return SocketIoPacket.Bad($"unknown packet type '{LogText.Escape(type.ToString())}'");
        }
    }

    private static SocketIoPacket ReadEvent(string nsp, string? ackId, ReadOnlyMemory<char> json)
    {
        // Reading such a name or key would throw wherever the handlers touch it.
        if (JsonEscapes.HasLoneSurrogate(json.Span))
            return SocketIoPacket.Bad("text is not valid Unicode (a lone surrogate escape)");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException)
        {
            return SocketIoPacket.Bad("event is not JSON");
        }
        var array = document.RootElement;
        if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() == 0)
            return Refuse(document, "event is not a JSON array");
        var nameValue = array[0];
        if (nameValue.ValueKind != JsonValueKind.String || nameValue.ValueEquals(""))
            return Refuse(document, "event name is not a string");
        var payload = array.GetArrayLength() > 1 ? array[1] : default;
        return new SocketIoPacket(SocketIoPacketKind.Event, nsp, KnownName(nameValue), payload, ackId, null) { Document = document };
    }

    private static SocketIoPacket Refuse(JsonDocument document, string problem)
    {
        document.Dispose();
        return SocketIoPacket.Bad(problem);
    }

    // The names the server knows come back as their constants, so a frame costs no string for them.
    private static string KnownName(JsonElement name)
    {
        foreach (var known in Events.Incoming)
        {
            if (name.ValueEquals(known))
                return known;
        }
        return name.GetString()!;
    }
}
