namespace Project.Networking;

/// <summary>One item queued for the frame thread: a received event or a log line from a network thread.</summary>
internal readonly record struct Inbound(SocketIOEvent? Event, string? Line, bool IsError)
{
    public static Inbound Of(SocketIOEvent received) => new(received, null, false);

    public static Inbound LogLine(string line, bool isError) => new(null, line, isError);
}
