namespace Project.Scenes;

/// <summary>How far the demo table is played before it is left to the viewer.</summary>
public enum TableDemoStage
{
    /// <summary>Just dealt: the ready phase, the local player looking at two cards.</summary>
    Dealt,

    /// <summary>The local player and some others are ready.</summary>
    Ready,

    /// <summary>Play has started and it is the local player's turn.</summary>
    Play,

    /// <summary>The local player has drawn a card and holds it up, choosing what to do with it.</summary>
    Drawn,

    /// <summary>Another player has drawn a card and looks at it.</summary>
    Looking,

    /// <summary>Another player has called the game's name and has the turn.</summary>
    Called,

    /// <summary>The game has ended: every card shown and the winners celebrated.</summary>
    Reveal,

    /// <summary>The score table.</summary>
    Scores,

    /// <summary>The quit dialog over the table.</summary>
    Quit,

    /// <summary>The line to the server is down: the banner over the locked table.</summary>
    Offline,

    /// <summary>The call's question on the local player's turn.</summary>
    Confirm,

    /// <summary>A few moves of the others, then the history panel.</summary>
    History,

    /// <summary>The score table after "Play Again", waiting for the others.</summary>
    Again,
}
