using System.Text.Json.Nodes;

namespace Tolvo.Server.Wire;

/// <summary>Kinds of socket.io packets the server reads.</summary>
internal enum SocketIoPacketKind
{
    Connect,
    Disconnect,
    Event,
    Ack,
    Malformed,
}

/// <summary>One socket.io packet read from a client.</summary>
internal sealed record SocketIoPacket(
    SocketIoPacketKind Kind, string Namespace, string? EventName, JsonNode? Payload, string? AckId, string? Problem)
{
    public static SocketIoPacket Bad(string problem) =>
        new(SocketIoPacketKind.Malformed, "/", null, null, null, problem);
}
