using SocketIOClient.Common.Messages;

namespace Project.Networking;

/// <summary>What the connection learns from the library's receive loop, in the order the packets arrive.</summary>
internal interface IWireObserver
{
    /// <summary>The engine.io handshake, with the server's ping interval and timeout.</summary>
    void OnOpened(OpenedMessage message);

    /// <summary>A ping from the server.</summary>
    void OnPing();

    /// <summary>The socket.io connect answer: from here on events arrive and emits are accepted.</summary>
    void OnConnected();

    /// <summary>The transport is gone: a close frame or a receive error.</summary>
    void OnTransportClosed(string reason);

    /// <summary>A packet that could not be read; it is dropped.</summary>
    void OnUnreadablePacket(string problem);
}
