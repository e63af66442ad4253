using System.Text.Json;

namespace Tolvo.Server.Wire;

/// <summary>What the application does with socket.io sessions. Calls for one connection never overlap.</summary>
internal interface IConnectionHandler
{
    /// <summary>The client has joined the default namespace.</summary>
    void OnConnected(SocketConnection connection);

    /// <summary>An event arrived; the payload is untrusted and may be of any JSON shape, or undefined when missing. It is valid only during the call.</summary>
    void OnEvent(SocketConnection connection, string eventName, JsonElement payload);

    /// <summary>The session has ended, whoever ended it. Only called after <see cref="OnConnected"/>.</summary>
    void OnDisconnected(SocketConnection connection, string reason);
}
