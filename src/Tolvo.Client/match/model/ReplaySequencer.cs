namespace Project.Managers;

/// <summary>
/// The order in which the table shows what the server sent: other players' moves strictly one at
/// a time through a queue, the local player's running step and own answers beside them, the holds
/// for the deal, departures and restores, and abandoning everything when a restore lays the table
/// anew. Plain rules, driven by the scene's "done" signals and the game clock (seconds); the table
/// runs the animations and asks here when each may start.
/// </summary>
/// <remarks>
/// The rules: another player's move starts once every move queued before it has ended, a restore
/// under way has ended, the own step under way has ended, every own answer on show has ended,
/// and, for a move sent after a departure, once that departure has ended (the seats renumbered,
/// the leaver's turn finished). An own answer that arrives during a restore waits for it too. A
/// departure waits for the moves queued before it, the own answers on show, a running restore and
/// the deal. An own answer sent after a departure waits for it too; only then does it count as on
/// show. Seat events that arrive during the deal run when it ends, in order of arrival. A restore
/// that rebuilds the table abandons every replay under way or queued, and a later restore
/// supersedes an earlier one.
/// </remarks>
public sealed class ReplaySequencer
{
    /// <summary>Seconds the local player's step may run before it no longer holds the table up.</summary>
    public const double STEP_BOUND = 4;

    private readonly Queue<QueuedReplay> queue = new();
    private readonly List<Func<bool>> ownReplays = [];
    private readonly List<Func<bool>> restores = [];
    private readonly List<Action> heldUntilDealt = [];
    private int lastNumber;
    private int departuresWaiting;
    private int replaysAfterDeparture;
    private double stepEndsAt = double.NegativeInfinity;

    /// <summary>The move codes of the queued replays, oldest first (the head is the one playing or next).</summary>
    public Queue<string> Moves { get; } = new();

    /// <summary>The movers' server seats of the same replays.</summary>
    public Queue<int> Movers { get; } = new();

    /// <summary>The replay at the head of the queue, playing or next; null when none is queued.</summary>
    public QueuedReplay? Head => queue.TryPeek(out var head) ? head : null;

    /// <summary>Whether a deal is under way.</summary>
    public bool Dealing { get; private set; }

    /// <summary>Departures waiting to renumber the seats.</summary>
    public int DeparturesWaiting => departuresWaiting;

    /// <summary>Counts the restores begun; a restore that sees it grow was superseded.</summary>
    public int RestoreGeneration { get; private set; }

    /// <summary>What the timing is busy with now.</summary>
    public SequencerState StateAt(double now) =>
        Dealing ? SequencerState.Dealing
        : RestoreUnderWay ? SequencerState.Restoring
        : departuresWaiting > 0 ? SequencerState.Departing
        : StepUnderWay(now) ? SequencerState.OwnStep
        : OwnReplayUnderWay ? SequencerState.OwnReplay
        : queue.Count > 0 ? SequencerState.OtherReplay
        : SequencerState.Idle;

    /// <summary>Another player's move joins the queue.</summary>
    public QueuedReplay Enqueue(string move, int mover)
    {
        ArgumentNullException.ThrowIfNull(move);
        var replay = new QueuedReplay(++lastNumber, move, mover, departuresWaiting > 0);
        queue.Enqueue(replay);
        Moves.Enqueue(move);
        Movers.Enqueue(mover);
        if (replay.AfterDeparture)
        {
            replaysAfterDeparture++;
        }

        return replay;
    }

    /// <summary>Why <paramref name="replay"/> may not start at <paramref name="now"/>; <see cref="ReplayWait.None"/> when it may.</summary>
    public ReplayWait WaitFor(QueuedReplay replay, double now)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (!queue.TryPeek(out var head) || head != replay)
        {
            return ReplayWait.EarlierMove;
        }

        // Run beside the restore, it would act on cards the rebuild destroys, and the restore's own
        // hand-over of the turn, coming after it, would give the turn back to the seat before.
        if (RestoreUnderWay)
        {
            return ReplayWait.Restore;
        }

        if (StepUnderWay(now))
        {
            return ReplayWait.OwnStep;
        }

        if (OwnReplayUnderWay)
        {
            return ReplayWait.OwnReplay;
        }

        return replay.AfterDeparture && departuresWaiting > 0 ? ReplayWait.Departure : ReplayWait.None;
    }

    /// <summary>The replay starts playing.</summary>
    public void Begin(QueuedReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.State != ReplayState.Waiting)
        {
            return;
        }

        replay.State = ReplayState.Playing;
        if (replay.AfterDeparture && replaysAfterDeparture > 0)
        {
            replaysAfterDeparture--;
        }
    }

    /// <summary>The replay has ended, or stopped early: it leaves the queue so later ones never wait for ever.</summary>
    public void Leave(QueuedReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        replay.State = ReplayState.Done;
        if (!queue.TryPeek(out var head) || head != replay)
        {
            return;
        }

        queue.Dequeue();
        Moves.TryDequeue(out _);
        Movers.TryDequeue(out _);
    }

    /// <summary>
    /// Whether an own answer waits before it is shown: one sent after a departure for the
    /// renumbering, one that arrives during a restore for the rebuilt table.
    /// </summary>
    public bool OwnAnswerWaits => departuresWaiting > 0 || RestoreUnderWay;

    /// <summary>An own answer is on show until <paramref name="done"/> says it has ended.</summary>
    public void OwnBegan(Func<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        ownReplays.Add(done);
    }

    /// <summary>Whether an own answer is still on show.</summary>
    public bool OwnReplayUnderWay
    {
        get
        {
            ownReplays.RemoveAll(static done => done());
            return ownReplays.Count > 0;
        }
    }

    /// <summary>The local player's step starts at <paramref name="now"/>: its cards have yet to take their new names and places.</summary>
    public void BeginStep(double now, double bound = STEP_BOUND) => stepEndsAt = now + bound;

    /// <summary>The local player's step has ended.</summary>
    public void EndStep() => stepEndsAt = double.NegativeInfinity;

    /// <summary>Whether the local player's step is under way; the bound keeps a step that never ends from holding the table up.</summary>
    public bool StepUnderWay(double now) => now < stepEndsAt;

    /// <summary>A departure has arrived; later moves speak of the renumbered seats.</summary>
    public void DepartureArrived() => departuresWaiting++;

    /// <summary>
    /// Whether the departure may renumber the seats: the moves queued before it and the own answers
    /// on show have ended (an own answer sent after it waits before it counts as on show, so all
    /// of these speak of the seats before), no restore runs, and the table is built.
    /// </summary>
    public bool DepartureMayRun(bool tableBuilt) => Moves.Count <= replaysAfterDeparture && !OwnReplayUnderWay && !RestoreUnderWay && tableBuilt;

    /// <summary>The departure has ended (the seats renumbered and the leaver's turn finished), or given up.</summary>
    public void DepartureEnded()
    {
        if (departuresWaiting > 0)
        {
            departuresWaiting--;
        }
    }

    /// <summary>A restore has started, under way until <paramref name="done"/> says it has ended.</summary>
    public void RestoreBegan(Func<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        restores.Add(done);
    }

    /// <summary>A restore that will rebuild the table supersedes every earlier one; returns its generation.</summary>
    public int Supersede() => ++RestoreGeneration;

    /// <summary>Whether a restore is still rebuilding the table or replaying its turn.</summary>
    public bool RestoreUnderWay
    {
        get
        {
            restores.RemoveAll(static done => done());
            return restores.Count > 0;
        }
    }

    /// <summary>A deal begins: seat events wait for its end.</summary>
    public void BeginDeal() => Dealing = true;

    /// <summary>Runs <paramref name="action"/> now, or, while a deal is under way, once it has ended, in order of arrival.</summary>
    public void WhenDealt(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Dealing)
        {
            heldUntilDealt.Add(action);
        }
        else
        {
            action();
        }
    }

    /// <summary>The deal has ended: what waited for it runs.</summary>
    public void EndDeal()
    {
        Dealing = false;
        var held = heldUntilDealt.ToArray();
        heldUntilDealt.Clear();
        foreach (var action in held)
        {
            action();
        }
    }

    /// <summary>A deal stopped before its end (a restart or a rebuild): what waited for it is dropped with its table.</summary>
    public void AbandonDeal()
    {
        Dealing = false;
        heldUntilDealt.Clear();
    }

    /// <summary>A rebuilt table: every replay under way or queued is forgotten; the server's table already holds those moves.</summary>
    public void Abandon()
    {
        foreach (var replay in queue)
        {
            replay.State = ReplayState.Done;
        }

        queue.Clear();
        Moves.Clear();
        Movers.Clear();
        ownReplays.Clear();
        replaysAfterDeparture = 0;
    }
}
