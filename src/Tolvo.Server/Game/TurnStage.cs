namespace Tolvo.Server.Game;

/// <summary>How far the player on turn has come within the turn.</summary>
internal enum TurnStage
{
    /// <summary>Nothing done yet: draw, take, burn or call.</summary>
    Start,

    /// <summary>"1": holds the open card.</summary>
    Taken,

    /// <summary>"0": holds the drawn card.</summary>
    Drawn,

    /// <summary>"0x": threw a card that grants a power, which is still to use or refuse.</summary>
    Power,

    /// <summary>"0x4x" + P + C: looked with a black king; exchange or keep.</summary>
    KingLooked,
}
