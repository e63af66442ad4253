using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>
/// Runs one solver search at a time away from the frame thread and hands its result back on the
/// frame thread, so a frame never waits for the solver. The work gets only an immutable copy of
/// what it needs. A result is dropped when the search was cancelled or replaced, or when the table
/// has changed since it began (the <c>stillCurrent</c> check made on the frame thread).
/// </summary>
public sealed class BackgroundSearch
{
    /// <summary>Runs the work on the thread pool: how the table searches in play.</summary>
    public static readonly Func<Func<Action>, Task<Action>> OnThreadPool = work => Task.Run(work);

    /// <summary>Runs the work at once on the caller's thread, so its result is applied before <see cref="Start{T}"/> returns.</summary>
    public static readonly Func<Func<Action>, Task<Action>> Inline = work => Task.FromResult(work());

    /// <summary>How the work is run; tests run it inline or hold it back to choose when it finishes.</summary>
    public Func<Func<Action>, Task<Action>> runner = OnThreadPool;

    private Task<Action>? running;
    private CancellationTokenSource? cancel;
    private Func<bool> stillCurrent = () => true;

    /// <summary>What the player is told while the search runs ("Thinking…"); empty for a search made quietly.</summary>
    public string Status { get; private set; } = "";

    public bool IsRunning => running is not null;

    /// <summary>
    /// Starts <paramref name="work"/>, cancelling any search under way; <paramref name="apply"/>
    /// gets its result on the frame thread if <paramref name="stillCurrent"/> then holds.
    /// </summary>
    public void Start<T>(string status, Func<CancellationToken, T> work, Action<T> apply, Func<bool> stillCurrent)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(apply);
        ArgumentNullException.ThrowIfNull(stillCurrent);
        Cancel();
        var source = new CancellationTokenSource();
        var token = source.Token;
        cancel = source;
        Status = status;
        this.stillCurrent = stillCurrent;
        running = runner(() =>
        {
            var result = work(token);
            return () => apply(result);
        });
        Poll();
    }

    /// <summary>On the frame thread: applies the finished search's result, or drops it if it is stale.</summary>
    public void Poll()
    {
        if (running is not { IsCompleted: true } done)
        {
            return;
        }

        var wanted = !cancel!.IsCancellationRequested && stillCurrent();
        Clear();
        if (!done.IsCompletedSuccessfully)
        {
            Debug.LogError("Solver search failed: " + done.Exception?.GetBaseException().Message);
        }
        else if (wanted)
        {
            done.Result();
        }
    }

    /// <summary>Stops the search under way (its result, if it still comes, is dropped); false when none ran.</summary>
    public bool Cancel()
    {
        if (running is null)
        {
            return false;
        }

        cancel!.Cancel();
        Clear();
        return true;
    }

    private void Clear()
    {
        running = null;
        cancel?.Dispose();
        cancel = null;
        Status = "";
        stillCurrent = () => true;
    }
}
