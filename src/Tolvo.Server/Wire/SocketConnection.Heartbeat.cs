namespace Tolvo.Server.Wire;

/// <summary>
/// The engine.io heartbeat: a ping every <see cref="Options.TolvoServerOptions.PingInterval"/>
/// timed from the last pong (the official client drops a server whose ping comes later than
/// pingInterval + pingTimeout after the previous one), and a close when the pong does not come
/// within the ping timeout. One timer of the wire's clock per session, re-armed in place: an
/// idle session holds no waiting task.
/// </summary>
internal sealed partial class SocketConnection
{
    private const int AwaitingInterval = 0;
    private const int AwaitingPong = 1;
    private const int HeartbeatOver = 2;

    private ITimer? heartbeat;
    private int heartbeatState;
    private long openedAt;

    private void StartHeartbeat()
    {
        var clock = options.WireTimeProvider;
        openedAt = clock.GetTimestamp();
        // Created unarmed and armed once it is in place: a first firing that came before the
        // assignment would re-arm nothing, and the session would never be pinged again.
        heartbeat = clock.CreateTimer(static s => ((SocketConnection)s!).HeartbeatDue(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        Rearm(options.PingInterval);
    }

    private void StopHeartbeat()
    {
        Volatile.Write(ref heartbeatState, HeartbeatOver);
        heartbeat?.Dispose();
    }

    private void HeartbeatDue()
    {
        if (!IsOpen)
            return;
        switch (Volatile.Read(ref heartbeatState))
        {
            case AwaitingPong:
                if (Interlocked.CompareExchange(ref heartbeatState, HeartbeatOver, AwaitingPong) == AwaitingPong)
                    Close("ping timeout");
                return;
            case HeartbeatOver:
                return;
        }
        if (!joined && options.WireTimeProvider.GetElapsedTime(openedAt) >= options.PingInterval + options.PingTimeout)
        {
            Close("no namespace connect");
            return;
        }
        Volatile.Write(ref heartbeatState, AwaitingPong);
        // Armed before the ping goes out, so that its pong cannot come first.
        Rearm(options.PingTimeout);
        Enqueue(SocketIoFrames.Ping);
    }

    private void PongReceived()
    {
        if (Interlocked.CompareExchange(ref heartbeatState, AwaitingInterval, AwaitingPong) == AwaitingPong)
            Rearm(options.PingInterval);
    }

    private void Rearm(TimeSpan due)
    {
        try
        {
            heartbeat?.Change(due, Timeout.InfiniteTimeSpan);
        }
        catch (ObjectDisposedException)
        {
            // the session ended meanwhile
        }
    }
}
