namespace Project.Managers;

/// <summary>How far the player on turn has come in the turn under way.</summary>
public enum TurnStep
{
    /// <summary>Nothing done yet: draw, take the open card, burn or call.</summary>
    Start,

    /// <summary>A card drawn from the closed deck is held: exchange, throw or throw and burn.</summary>
    Drawn,

    /// <summary>The open card is held: exchange it with an own card or put it back.</summary>
    TakenOpen,

    /// <summary>The drawn card was thrown and granted a power: use it or refuse it.</summary>
    Power,

    /// <summary>A black king's look is made: exchange the card seen or keep every card.</summary>
    KingLooked,
}
