/*
 * Forwards serializer calls to the inner serializer and adds work only for incoming text.
 * Deserialize parses first, then tells the observer about opened, ping and connected messages
 * before returning, so the observer hears of them before the caller gets the message. Other kinds
 * of message pass through unreported.
 */
using SocketIOClient.Common;
using SocketIOClient.Common.Messages;
using SocketIOClient.Serializer;

namespace Project.Networking;

/// <summary>
/// Wraps the library's serializer to watch the incoming packets (handshake, pings, connect) on the
/// receive loop, in order, and to drop an unreadable packet instead of letting it end the connection.
/// </summary>
internal sealed class WireSerializer(ISerializer inner, IWireObserver observer) : ISerializer
{
    public string? Namespace
    {
        get => inner.Namespace;
        set => inner.Namespace = value;
    }

    public IMessage? Deserialize(string text)
    {
        IMessage? message;
        try
        {
            message = inner.Deserialize(text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Null tells the caller there is no message to handle; the observer gets the
            // exception's type and the start of the text.
            observer.OnUnreadablePacket($"unreadable packet dropped ({e.GetType().Name}): {Clip(text)}");
            return null;
        }
        // This stands outside the try, so an exception from the observer reaches the caller and is
        // not reported as an unreadable packet.
        switch (message)
        {
            case OpenedMessage opened:
                observer.OnOpened(opened);
                break;
            case PingMessage:
                observer.OnPing();
                break;
            case ConnectedMessage:
                observer.OnConnected();
                break;
        }
        return message;
    }

    public string Serialize(object data) => inner.Serialize(data);

    public List<ProtocolMessage> Serialize(object[] data) => inner.Serialize(data);

    public List<ProtocolMessage> Serialize(object[] data, int packetId) => inner.Serialize(data, packetId);

    public List<ProtocolMessage> SerializeAckData(object[] data, int packetId) => inner.SerializeAckData(data, packetId);

    public void SetEngineIOMessageAdapter(IEngineIOMessageAdapter adapter) => inner.SetEngineIOMessageAdapter(adapter);

    /// <summary>
    /// Bounds the logged text: 80 characters stay whole, while 200 become the first 80 and an
    /// ellipsis.
    /// </summary>
    private static string Clip(string text) => text.Length <= 80 ? text : text[..80] + "…";
}
