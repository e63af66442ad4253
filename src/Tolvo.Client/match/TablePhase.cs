namespace Project.Managers;

/// <summary>Where a game at the table stands, as the status line tells it.</summary>
public enum TablePhase
{
    /// <summary>No table has been dealt yet.</summary>
    Empty,

    /// <summary>The cards are being dealt.</summary>
    Dealing,

    /// <summary>The players look at their two starting cards.</summary>
    Ready,

    /// <summary>Turns are being played.</summary>
    Play,

    /// <summary>The game is over: every card is shown, then the score table.</summary>
    Over,
}
