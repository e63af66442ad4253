namespace Tolvo.Protocol;

/// <summary>The forms of a move code.</summary>
public enum MoveKind
{
    /// <summary>"0": draw the closed deck's top card.</summary>
    Draw,

    /// <summary>"1": take the open card.</summary>
    Take,

    /// <summary>"1x": put the taken open card back.</summary>
    PutBack,

    /// <summary>"1" + s: exchange the taken open card with own slot s.</summary>
    ExchangeTaken,

    /// <summary>"0" + s: exchange the drawn card with own slot s.</summary>
    ExchangeDrawn,

    /// <summary>"0x": throw the drawn card.</summary>
    Throw,

    /// <summary>"0xx" + S: throw the drawn card and burn own slots S onto it.</summary>
    DrawBurn,

    /// <summary>"xx" + S: burn own slots S onto the open card without drawing.</summary>
    Burn,

    /// <summary>"0x0": refuse the granted power.</summary>
    Refuse,

    /// <summary>"0x1x" + s: power 7 or 8, look at own slot s.</summary>
    LookOwn,

    /// <summary>"0x2x" + P + C: power 9 or 10, look at another player's card.</summary>
    LookOther,

    /// <summary>"0x3x" + P + C + "x" + s: power 11 or 12, blind exchange.</summary>
    BlindSwap,

    /// <summary>"0x4x" + P + C: power 13, look at another player's card.</summary>
    KingLook,

    /// <summary>"0x4x" + P + C + "x" + s: power 13, exchange the card seen with own slot s.</summary>
    KingSwap,

    /// <summary>"0x4x" + P + C + "xx": power 13, keep everything.</summary>
    KingKeep,

    /// <summary>"2": call the game's name.</summary>
    Call,
}
