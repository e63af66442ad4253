/*
 * Reads one WebSocket's messages in sequence, from the first receive to the end of the session.
 * ReadLoopAsync assembles a whole message in a pooled buffer, Admit charges it to the flood
 * budgets, and SafeDispatch decodes it for Dispatch, which handles the engine.io type and passes
 * socket.io packets to DispatchSocketIo. Each message is finished before the next is read, so
 * handlers see packets in arrival order. A false result travels back up to the loop and ends it,
 * and EndAsync then runs whatever the cause.
 */
using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Tolvo.Server.Wire;

/// <summary>The reading half: framing, budgets and dispatch of incoming packets, all on the one reader.</summary>
internal sealed partial class SocketConnection
{
    private async Task ReadLoopAsync()
    {
        int limit = Math.Max(64, options.MaxPayloadBytes);
        // An empty array means nothing is rented; the finally block relies on this to return a
        // buffer exactly when one is held.
        byte[] buffer = [];
        try
        {
            while (true)
            {
                // Waits for the next message with no buffer of ours: an idle session, which is
                // most of them most of the time, holds none. One is rented once data has come.
                var first = await socket.ReceiveAsync(Memory<byte>.Empty, CancellationToken.None).ConfigureAwait(false);
                if (first.MessageType == WebSocketMessageType.Close)
                    return;
                buffer = ArrayPool<byte>.Shared.Rent(InitialBufferSize);
                int length = 0;
                bool oversized = false;
                bool binary = first.MessageType == WebSocketMessageType.Binary;
                // An empty message is already complete here, so the loop is skipped and length
                // stays 0.
                while (!first.EndOfMessage)
                {
                    if (length == buffer.Length)
                    {
                        if (length >= limit)
                        {
                            // Keep reading to the end of the message, but keep none of it.
                            oversized = true;
                            // Starting over at 0 gives the next receive the whole buffer to
                            // overwrite. The flag has to remember the excess, since length may end
                            // up small.
                            length = 0;
                        }
                        else
                        {
                            // Doubles up to the limit: with a limit of 5000 the requests are 2048,
                            // 4096, then 5000. Length is below the limit here, so the new buffer
                            // always has room for more.
                            var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(limit, buffer.Length * 2));
                            buffer.AsSpan(0, length).CopyTo(bigger);
                            ArrayPool<byte>.Shared.Return(buffer);
                            buffer = bigger;
                        }
                    }
                    var result = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close)
                        return;
                    binary |= result.MessageType == WebSocketMessageType.Binary;
                    length += result.Count;
                    if (result.EndOfMessage)
                        break;
                }
                // The pool may hand out a buffer larger than requested, so a message can pass the
                // limit without ever filling it; this check catches that case.
                oversized |= length > limit;

                // The shared budget is for events: a session's pongs and its namespace join must
                // not be dropped because another session at its address floods.
                bool isEvent = length > 1 && buffer[0] == (byte)'4' && buffer[1] == (byte)'2';
                // Charged before the size and type checks, so oversized and binary messages use up
                // budget too.
                var verdict = Admit(isEvent);
                if (verdict == FloodVerdict.Disconnect)
                    return;
                if (verdict == FloodVerdict.Accept)
                {
                    if (oversized)
                        Refusals.Refuse("oversized", $"dropped a message over {limit} bytes");
                    else if (binary)
                        Refusals.Refuse("binary", "dropped a binary message");
                    else if (!SafeDispatch(buffer, length))
                        return;
                }

                ArrayPool<byte>.Shared.Return(buffer);
                // Cleared at once, so that a failure in the next receive cannot return the same
                // buffer to the pool twice.
                buffer = [];
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // A close begun on this side has already set its own reason, which the resulting read
            // error must not replace.
            if (IsOpen)
                closeReason = "transport error";
            log.LogDebug("Connection {Connection} read ended: {Error}", LogId, e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Not the peer's doing (its frames are handled in SafeDispatch): say goodbye all the same.
            log.LogError(e, "Connection {Connection}: reading failed", LogId);
            Close("server error");
        }
        finally
        {
            if (buffer.Length > 0)
                ArrayPool<byte>.Shared.Return(buffer);
            await EndAsync().ConfigureAwait(false);
        }
    }

    /// <summary>Offers one message to this session's budget and, for an event, its address's.</summary>
    private FloodVerdict Admit(bool isEvent)
    {
        var verdict = floodGate.Offer();
        string reason = "flood";
        // The address is charged only for events the session's own gate accepted. A refusal there
        // counts as a drop of this session, so it can also lead to a disconnect. Without an
        // address the comparison with false fails and the verdict stands.
        if (verdict == FloodVerdict.Accept && isEvent && address?.TryTakeEvent() == false)
        {
            verdict = floodGate.CountDrop();
            reason = "address flood";
        }
        switch (verdict)
        {
            case FloodVerdict.Drop:
                // Refuse also counts in the metrics, so each drop is counted once on either
                // branch: three drops in a window make one Refuse call and two bare counts.
                if (floodGate.DropsInWindow == 1)
                    Refusals.Refuse(reason, reason == "flood" ? "exceeds the message rate; dropping messages" : "its address exceeds its message rate; dropping messages");
                else
                    metrics.Refused(reason);
                break;
            case FloodVerdict.Disconnect:
                Refusals.Refuse(reason, "keeps flooding; disconnecting");
                Close("flooding");
                break;
        }
        return verdict;
    }

    // Whatever a frame holds, its failure stays here: the peer is refused or disconnected with
    // its "41", and the reader never unwinds past this point.
    private bool SafeDispatch(byte[] buffer, int length)
    {
        try
        {
            return Dispatch(Encoding.UTF8.GetString(buffer, 0, length));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning("Connection {Connection}: a frame could not be handled ({Error}: {Message}); disconnecting",
                LogId, e.GetType().Name, LogText.Escape(e.Message));
            log.LogDebug(e, "Connection {Connection}: the frame's failure", LogId);
            metrics.Refused("failure");
            Close("the server could not handle a frame");
            return false;
        }
    }

    /// <summary>Handles one engine.io packet; false ends the session.</summary>
    private bool Dispatch(string text)
    {
        if (text.Length == 0)
        {
            Refusals.Refuse("malformed", "dropped an empty message");
            return true;
        }
        switch (text[0])
        {
            case '3':
                PongReceived();
                return true;
            case '2':
                Enqueue(SocketIoFrames.Pong);
                return true;
            case '1':
                closeReason = "client closed the transport";
                return false;
            case '4':
                // Cuts off the engine.io digit, so "42[...]" is parsed as "2[...]". The packet is
                // disposed as soon as its dispatch returns.
                using (var packet = SocketIoFrames.Read(text.AsMemory(1)))
                    return DispatchSocketIo(packet);
            case '6':
                return true;
            default:
                Refusals.Refuse("malformed", $"dropped an unknown engine.io packet type '{LogText.Escape(text[..1])}'");
                return true;
        }
    }

    /// <summary>
    /// Handles one socket.io packet; true keeps the session reading, even after a refusal, and
    /// false ends it.
    /// </summary>
    private bool DispatchSocketIo(SocketIoPacket packet)
    {
        switch (packet.Kind)
        {
            case SocketIoPacketKind.Malformed:
                Refusals.Refuse("malformed", "dropped a packet: " + packet.Problem);
                return true;
            case SocketIoPacketKind.Connect when packet.Namespace != "/":
                Enqueue(SocketIoFrames.ConnectRefused(packet.Namespace));
                return true;
            case SocketIoPacketKind.Connect:
                // A repeated connect is ignored, so OnConnected runs at most once per session.
                if (joined)
                    return true;
                // The acceptance is queued first, so anything the handler emits follows it.
                // Setting joined before the handler runs means OnDisconnected is still called at
                // the end if OnConnected throws.
                Enqueue(SocketIoFrames.ConnectAccepted(Id));
                joined = true;
                Guard(() => handler.OnConnected(this), "connect");
                return true;
            case SocketIoPacketKind.Disconnect:
                closeReason = "client disconnected";
                // Only leaving "/" ends the session.
                return packet.Namespace != "/";
            case SocketIoPacketKind.Event when !joined || packet.Namespace != "/":
                Refusals.Refuse("outside namespace", $"dropped event {LogText.Escape(packet.EventName)} outside the namespace");
                return true;
            case SocketIoPacketKind.Event:
                metrics.Event();
                Guard(() => handler.OnEvent(this, packet.EventName!, packet.Payload), packet.EventName!);
                // Guard swallows a handler's exception, so the ack goes out even then, after
                // whatever the handler emitted during the call.
                if (packet.AckId is not null)
                    Enqueue(SocketIoFrames.Ack(packet.AckId));
                return true;
            default:
                return true;
        }
    }
}
