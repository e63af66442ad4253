using System.Net.WebSockets;

namespace Tolvo.Server.Wire;

/// <summary>
/// The sending half of one WebSocket: a bounded backlog drained by one send at a time. A frame
/// offered while nothing is being sent is sent by the thread that offers it, which goes on with
/// what others queued meanwhile while sends complete at once; the completion of one that did not
/// goes on from there. A send only hands the frame to the transport's pipe, whose own loop writes
/// to the socket, so the emitter, often inside a lobby's turn, never waits for a socket. No task
/// waits for frames while the session is quiet.
/// </summary>
internal sealed class SendQueue(WebSocket socket, int limit)
{
    private readonly Queue<OutgoingFrame> backlog = new();
    private bool sending;
    private bool sealedOff;
    private TaskCompletionSource? drained;

    /// <summary>What became of an offered frame.</summary>
    public enum Outcome
    {
        /// <summary>Sent, or queued behind the send in flight.</summary>
        Taken,
        /// <summary>The backlog is full: the peer is not reading.</summary>
        Full,
        /// <summary>The queue is sealed; nothing more goes out.</summary>
        Sealed,
    }

    /// <summary>Called once when a send fails (the transport is gone); the frames still queued are dropped.</summary>
    public Action<Exception>? Failed { get; init; }

    /// <summary>Sends <paramref name="frame"/> or queues it; the frame's buffer is the queue's from now on.</summary>
    public Outcome Offer(OutgoingFrame frame)
    {
        lock (backlog)
        {
            if (sealedOff)
            {
                frame.Release();
                return Outcome.Sealed;
            }
            if (backlog.Count >= limit)
            {
                frame.Release();
                return Outcome.Full;
            }
            backlog.Enqueue(frame);
            if (sending)
                return Outcome.Taken;
            sending = true;
        }
        // Here rather than from a work item of the pool: at a few moves a second a table, a
        // hand-over per recipient woke a parked pool thread for every frame.
        if (TryNext(out var first))
            Pump(first);
        return Outcome.Taken;
    }

    /// <summary>Takes no more frames; the task ends once those taken are sent (or the transport failed).</summary>
    public Task SealAsync()
    {
        lock (backlog)
        {
            sealedOff = true;
            if (!sending)
                return Task.CompletedTask;
            drained ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return drained.Task;
        }
    }

    // Sends without a cancellation token: one that can be cancelled sends the socket down its slow
    // path each time. A send that hangs ends when the connection aborts its socket.
    private void Pump(OutgoingFrame frame)
    {
        while (true)
        {
            ValueTask send;
            try
            {
                send = socket.SendAsync(frame.Bytes, WebSocketMessageType.Text, true, CancellationToken.None);
            }
            catch (Exception e) when (IsTransportFailure(e))
            {
                frame.Release();
                Fail(e);
                return;
            }
            if (!send.IsCompleted)
            {
                _ = PumpAsync(send, frame);
                return;
            }
            frame.Release();
            try
            {
                send.GetAwaiter().GetResult();
            }
            catch (Exception e) when (IsTransportFailure(e))
            {
                Fail(e);
                return;
            }
            if (!TryNext(out frame))
                return;
        }
    }

    private async Task PumpAsync(ValueTask send, OutgoingFrame frame)
    {
        try
        {
            await send.ConfigureAwait(false);
        }
        catch (Exception e) when (IsTransportFailure(e))
        {
            Fail(e);
            return;
        }
        finally
        {
            frame.Release();
        }
        if (TryNext(out var next))
            Pump(next);
    }

    private bool TryNext(out OutgoingFrame frame)
    {
        TaskCompletionSource? done;
        lock (backlog)
        {
            if (backlog.TryDequeue(out frame))
                return true;
            sending = false;
            done = sealedOff ? drained : null;
        }
        done?.TrySetResult();
        return false;
    }

    private void Fail(Exception e)
    {
        TaskCompletionSource? done;
        lock (backlog)
        {
            sealedOff = true;
            sending = false;
            while (backlog.TryDequeue(out var frame))
                frame.Release();
            done = drained;
        }
        Failed?.Invoke(e);
        done?.TrySetResult();
    }

    private static bool IsTransportFailure(Exception e) =>
        e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException;
}
