namespace Tolvo.Server.Lobbies;

/// <summary>
/// Lets one turn of a lobby run at a time, whether it came as a call of its grain or was taken on
/// the spot by a session of the grain's own silo. A call waits for the gate (and holds it until
/// its task ends, store writes included); a turn on the spot never waits: when the gate is taken
/// it goes as a call instead. The gate is handed from one holder straight to the next call
/// waiting, so turns on the spot cannot starve the calls. Once shut (the grain is going) it is
/// never taken on the spot again.
/// </summary>
internal sealed class TurnGate
{
    private readonly Lock sync = new();
    private readonly Queue<TaskCompletionSource> waiting = new();
    private bool held;
    private bool shut;

    /// <summary>Takes the gate for a turn on the spot; false when it is held or shut.</summary>
    public bool TryEnter()
    {
        lock (sync)
        {
            if (held || shut)
                return false;
            held = true;
            return true;
        }
    }

    /// <summary>Takes the gate for a call, once the turn that holds it has ended.</summary>
    public Task EnterAsync()
    {
        lock (sync)
        {
            if (!held)
            {
                held = true;
                return Task.CompletedTask;
            }
            var turn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            waiting.Enqueue(turn);
            return turn.Task;
        }
    }

    /// <summary>Ends the holder's turn: the next call waiting has the gate, or it is free.</summary>
    public void Exit()
    {
        TaskCompletionSource? next;
        lock (sync)
        {
            if (!waiting.TryDequeue(out next))
            {
                held = false;
                return;
            }
        }
        next.SetResult();
    }

    /// <summary>No more turns on the spot; calls still take the gate as before.</summary>
    public void Shut()
    {
        lock (sync)
            shut = true;
    }
}
