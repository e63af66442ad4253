namespace Tolvo.Server.Players;

/// <summary>
/// A silo's way in for frames of lobbies that run elsewhere: one per silo, recorded by the lobbies
/// and player grains of the players whose sessions it holds.
/// </summary>
internal interface ISiloLine : IGrainObserver
{
    /// <summary>
    /// Sends each frame (<see cref="RemoteFrame"/>s packed one after another) to its player's
    /// session on this silo, in order; frames of players not connected here are dropped. The
    /// deliveries of one <paramref name="route"/> are handed on in the order of their
    /// <paramref name="sequence"/> numbers (from 0), whatever order they arrive in (<see cref="InboundRoute"/>).
    /// </summary>
    // The runtime hands an observer its calls one at a time, each once the one before has been
    // answered: a delivery held for its predecessor would hold that predecessor up behind it.
    [Orleans.Concurrency.AlwaysInterleave]
    Task Deliver(Guid route, long sequence, byte[] frames);

    /// <summary>Those of <paramref name="gids"/> whose sessions are on this silo now.</summary>
    Task<string[]> Holding(string[] gids);

    /// <summary>Ends the player's session on this silo (they connected again elsewhere).</summary>
    Task Close(string gid, string reason);
}
