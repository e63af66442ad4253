using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tolvo.Server.Wire;

/// <summary>Builds and reads the text frames of engine.io 4 and socket.io 5 on the default namespace.</summary>
internal static class SocketIoFrames
{
    public const string Ping = "2";
    public const string Pong = "3";
    public const string Disconnect = "41";

    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 16 };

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
    /// </summary>
    public static SocketIoPacket Read(ReadOnlySpan<char> body)
    {
        if (body.IsEmpty)
            return SocketIoPacket.Bad("empty packet");
        char type = body[0];
        var rest = body[1..];
        if (type is '5' or '6')
            return SocketIoPacket.Bad("binary packets are not accepted");

        string nsp = "/";
        if (!rest.IsEmpty && rest[0] == '/')
        {
            int comma = rest.IndexOf(',');
            nsp = comma < 0 ? rest.ToString() : rest[..comma].ToString();
            rest = comma < 0 ? [] : rest[(comma + 1)..];
        }

        int digits = 0;
        while (digits < rest.Length && digits < 10 && char.IsAsciiDigit(rest[digits]))
            digits++;
        string? ackId = digits > 0 ? rest[..digits].ToString() : null;
        rest = rest[digits..];

        switch (type)
        {
            case '0':
                return new SocketIoPacket(SocketIoPacketKind.Connect, nsp, null, null, null, null);
            case '1':
                return new SocketIoPacket(SocketIoPacketKind.Disconnect, nsp, null, null, null, null);
            case '3':
                return new SocketIoPacket(SocketIoPacketKind.Ack, nsp, null, null, ackId, null);
            case '2':
                return ReadEvent(nsp, ackId, rest);
            default:
                return SocketIoPacket.Bad($"unknown packet type '{type}'");
        }
    }

    private static SocketIoPacket ReadEvent(string nsp, string? ackId, ReadOnlySpan<char> json)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json.ToString(), documentOptions: ReadOptions);
        }
        catch (JsonException)
        {
            return SocketIoPacket.Bad("event is not JSON");
        }
        if (node is not JsonArray array || array.Count == 0)
            return SocketIoPacket.Bad("event is not a JSON array");
        if (array[0] is not JsonValue nameValue || !nameValue.TryGetValue(out string? name) || string.IsNullOrEmpty(name))
            return SocketIoPacket.Bad("event name is not a string");
        JsonNode? payload = array.Count > 1 ? array[1] : null;
        if (payload is not null)
            array.RemoveAt(1); // detach so the handler owns the payload node
        return new SocketIoPacket(SocketIoPacketKind.Event, nsp, name, payload, ackId, null);
    }
}
