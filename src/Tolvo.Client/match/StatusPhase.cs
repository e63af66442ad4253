namespace Project.Managers;

/// <summary>Where a game at the table stands, in the status line's terms (the deal and the reveal apart).</summary>
public enum StatusPhase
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
