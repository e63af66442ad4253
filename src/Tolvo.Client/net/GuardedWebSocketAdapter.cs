using SocketIOClient.Protocol.WebSocket;
using WebSocketMessage = SocketIOClient.Protocol.WebSocket.WebSocketMessage;
using WebSocketMessageType = SocketIOClient.Protocol.WebSocket.WebSocketMessageType;

namespace Project.Networking;

/// <summary>
/// Wraps the library's WebSocket so that a close frame or a receive error ends the connection at
/// once (the library's receive loop stops without telling anyone), and so that sends never overlap:
/// the library answers pings from its receive loop while our emits go out from another thread.
/// </summary>
internal sealed class GuardedWebSocketAdapter(IWebSocketClientAdapter inner, IWireObserver observer) : IWebSocketClientAdapter
{
    private readonly SemaphoreSlim sending = new(1, 1);

    public Task ConnectAsync(Uri uri, CancellationToken cancellationToken) => inner.ConnectAsync(uri, cancellationToken);

    public async Task<WebSocketMessage> ReceiveAsync(CancellationToken cancellationToken)
    {
        WebSocketMessage message;
        try
        {
            message = await inner.ReceiveAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            observer.OnTransportClosed(e is OperationCanceledException ? "receive stopped" : "receive failed: " + e.Message);
            throw;
        }
        if (message.Type == WebSocketMessageType.Close)
            observer.OnTransportClosed("the server closed the connection");
        return message;
    }

    public async Task SendAsync(byte[] data, WebSocketMessageType messageType, CancellationToken cancellationToken)
    {
        await sending.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await inner.SendAsync(data, messageType, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            sending.Release();
        }
    }

    public void SetDefaultHeader(string name, string value) => inner.SetDefaultHeader(name, value);

    public Task CloseAsync(CancellationToken cancellationToken) => inner.CloseAsync(cancellationToken);
}
