namespace Tolvo.Server.Game;

/// <summary>Where a match stands. The numbers of the restore's "subState" follow from it.</summary>
public enum MatchPhase
{
    /// <summary>Created, not dealt yet.</summary>
    NotStarted,

    /// <summary>Players are looking at their starting cards ("subState" 2).</summary>
    Ready,

    /// <summary>Play, nobody has called ("subState" 1).</summary>
    Play,

    /// <summary>Play after a call: every other player has one more turn ("subState" 4).</summary>
    LastRound,

    /// <summary>The game is over, the table waits for "playAgain" ("subState" 3).</summary>
    Over,

    /// <summary>Fewer than two players are left: the match cannot go on ("subState" 3).</summary>
    Abandoned,
}
