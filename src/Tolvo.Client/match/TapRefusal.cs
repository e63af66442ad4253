namespace Project.Managers;

/// <summary>Why a tap on a card did nothing.</summary>
public enum TapRefusal
{
    /// <summary>The tap is taken.</summary>
    None,

    /// <summary>The connection is down, or the server has not answered since it came back.</summary>
    Offline,

    /// <summary>It is another player's turn, or play has not started.</summary>
    NotYourTurn,

    /// <summary>The local player's last step is still being played.</summary>
    StepUnderWay,

    /// <summary>A card of the player who called: out of reach until the game ends.</summary>
    CallerLocked,

    /// <summary>A drawn card is held: it is thrown or exchanged first.</summary>
    HoldingDrawn,

    /// <summary>The open card is held: it goes into a slot or back.</summary>
    HoldingOpen,

    /// <summary>A burn is being chosen: Burn, or the chosen cards again to drop them.</summary>
    BurnPicking,

    /// <summary>The power held looks at an own card.</summary>
    PowerOwnOnly,

    /// <summary>The power held reaches another player's card first.</summary>
    PowerOthersOnly,

    /// <summary>Another player's card, with no power to reach it.</summary>
    NeedsPower,

    /// <summary>After a black king's look: an own card to swap with, or nothing.</summary>
    SwapWithSeen,
}
