namespace Tolvo.Server.Bots;

/// <summary>Where the bot stands within its own turn.</summary>
internal enum BotStage
{
    /// <summary>Nothing done yet (or not the bot's turn).</summary>
    Start,

    /// <summary>Holds the open card.</summary>
    Taken,

    /// <summary>Holds the drawn card.</summary>
    Drawn,

    /// <summary>A power was granted.</summary>
    Power,

    /// <summary>A look at another player's card was answered.</summary>
    Looked,

    /// <summary>The black-king look was accepted; exchange or keep.</summary>
    KingLooked,
}
