namespace Project.Networking;

/// <summary>What another player's move code asks the replay to show.</summary>
public enum OtherMoveKind
{
    /// <summary>No replay: "1", an unknown power digit, or a code that cannot be read.</summary>
    None,

    /// <summary>"0": a card drawn from the closed deck.</summary>
    Draw,

    /// <summary>"2": the game's name called.</summary>
    Call,

    /// <summary>A two-character code with "x": the drawn card thrown.</summary>
    Throw,

    /// <summary>"0" + s: the drawn card exchanged with slot s.</summary>
    ExchangeDrawn,

    /// <summary>Two digits: the open card exchanged with slot s.</summary>
    ExchangeOpen,

    /// <summary>"0x0": a power refused (no replay).</summary>
    PowerRefused,

    /// <summary>"0x1x" + s: a look at own card s.</summary>
    LookOwn,

    /// <summary>"0x2x" + P + C: a look at card C of seat P.</summary>
    LookOther,

    /// <summary>"0x3x" + P + C + "x" + s: own slot s blindly exchanged with card C of seat P.</summary>
    BlindExchange,

    /// <summary>"0x4x" + P + C (six characters): the black-king look.</summary>
    KingLook,

    /// <summary>"0x4x" + P + C + "x" + s: the black-king exchange.</summary>
    KingExchange,

    /// <summary>"0x4x" + P + C + "xx": all cards kept after the black-king look (no replay).</summary>
    KingKeep,

    /// <summary>"0xx" + S or "xx" + S: a right burn.</summary>
    Burn,

    /// <summary>A burn code with a trailing "x": a wrong burn.</summary>
    WrongBurn,
}

/// <summary>What the local player's own move code, coming back from the server, still needs shown.</summary>
public enum OwnMoveKind
{
    /// <summary>Nothing: the card selection animated it when it was sent.</summary>
    None,

    /// <summary>"2": reveal own cards.</summary>
    Reveal,

    /// <summary>A two-character code with "x": the answer to a throw, carrying any granted power.</summary>
    PowerAnswer,

    Burn,

    WrongBurn,
}

/// <summary>What a recorded move of a turn under way restores.</summary>
public enum RecordedMoveKind
{
    /// <summary>Not restored.</summary>
    None,

    /// <summary>"0": a drawn card held.</summary>
    DrawnHeld,

    /// <summary>"0x": the drawn card thrown.</summary>
    DrawnThrown,

    /// <summary>A code beginning "0x4x": a black-king look at card C of seat P.</summary>
    KingLook,
}
