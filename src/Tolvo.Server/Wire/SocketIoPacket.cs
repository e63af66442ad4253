using System.Text.Json;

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

/// <summary>One socket.io packet read from a client; an event's payload is undefined when it has none.</summary>
internal sealed record SocketIoPacket(
    SocketIoPacketKind Kind, string Namespace, string? EventName, JsonElement Payload, string? AckId, string? Problem) : IDisposable
{
    /// <summary>The parsed event the payload belongs to; disposed with the packet.</summary>
    public JsonDocument? Document { get; init; }

    public static SocketIoPacket Bad(string problem) =>
        new(SocketIoPacketKind.Malformed, "/", null, default, null, problem);

    public void Dispose() => Document?.Dispose();
}
