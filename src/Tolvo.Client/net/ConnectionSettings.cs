namespace Project.Networking;

/// <summary>Settings of the server connection.</summary>
public sealed record ConnectionSettings
{
    /// <summary>The built-in server endpoint: loopback, port 4567, socket.io over WebSocket, engine.io 4.</summary>
    public const string DEFAULT_URL = "http://127.0.0.1:4567/socket.io/?EIO=4&transport=websocket";

    /// <summary>The server endpoint (http, https, ws or wss; path and query as the server expects).</summary>
    public string Url { get; init; } = DEFAULT_URL;

    /// <summary>Whether the connection client connects as soon as it is created.</summary>
    public bool AutoConnect { get; init; } = true;

    /// <summary>A start the first attempt waits for (a server this program starts itself); null for none. Its outcome does not matter.</summary>
    public Task? ConnectAfter { get; init; }

    /// <summary>How long one connection attempt may take.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The wait before the first reconnection attempt; it doubles with each failure up to <see cref="ReconnectDelayMax"/>.</summary>
    public TimeSpan ReconnectDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan ReconnectDelayMax { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// How long the server may stay silent (no ping) before the connection is dropped, used only
    /// when its handshake names no ping interval and timeout (engine.io's own defaults: 25 s + 20 s).
    /// </summary>
    public TimeSpan FallbackPingWindow { get; init; } = TimeSpan.FromSeconds(45);
}
