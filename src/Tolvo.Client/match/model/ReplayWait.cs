namespace Project.Managers;

/// <summary>Why a queued replay may not start yet.</summary>
public enum ReplayWait
{
    /// <summary>It may start.</summary>
    None,

    /// <summary>A restore is still rebuilding the table or replaying its turn: the move came after the table the restore lays.</summary>
    Restore,

    /// <summary>A move queued before it has not ended.</summary>
    EarlierMove,

    /// <summary>The local player's own step is still giving cards their new names and places.</summary>
    OwnStep,

    /// <summary>An own answer (a burn's flights, a wrong burn, the call's reveal) and its hand-over are still on show.</summary>
    OwnReplay,

    /// <summary>It speaks of renumbered seats, and the departure before it has not renumbered them yet.</summary>
    Departure,
}
