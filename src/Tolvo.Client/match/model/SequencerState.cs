namespace Project.Managers;

/// <summary>What the table's timing is busy with, the first that applies.</summary>
public enum SequencerState
{
    /// <summary>Nothing: a new move plays at once.</summary>
    Idle,

    /// <summary>A deal is under way; seat events wait for its end.</summary>
    Dealing,

    /// <summary>A restore is rebuilding the table or replaying its turn.</summary>
    Restoring,

    /// <summary>A departure waits for the moves queued before it to renumber the seats.</summary>
    Departing,

    /// <summary>The local player's step is under way.</summary>
    OwnStep,

    /// <summary>An own answer is on show.</summary>
    OwnReplay,

    /// <summary>Another player's move is playing or queued.</summary>
    OtherReplay,
}
