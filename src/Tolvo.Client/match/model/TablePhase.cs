namespace Project.Managers;

/// <summary>Where the match stands as this client has heard it (the server's "subState" in brackets).</summary>
public enum TablePhase
{
    /// <summary>No game at this table yet.</summary>
    NoTable,

    /// <summary>Players look at their starting cards (2).</summary>
    Ready,

    /// <summary>Play (1).</summary>
    Play,

    /// <summary>Play after a player called the game's name: one last turn each (4).</summary>
    Called,

    /// <summary>Every card revealed, the score table due or shown (3).</summary>
    Over,
}
