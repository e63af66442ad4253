namespace Tolvo.Server.Players;

/// <summary>
/// A silo's way in for frames of lobbies that run elsewhere: one per silo, recorded by the lobbies
/// and player grains of the players whose sessions it holds.
/// </summary>
internal interface ISiloLine : IGrainObserver
{
    /// <summary>
    /// Sends each frame (<see cref="RemoteFrame"/>s packed one after another) to its player's
    /// session on this silo, in order; frames of players not connected here are dropped.
    /// </summary>
    Task Deliver(byte[] frames);

    /// <summary>Those of <paramref name="gids"/> whose sessions are on this silo now.</summary>
    Task<string[]> Holding(string[] gids);

    /// <summary>Ends the player's session on this silo (they connected again elsewhere).</summary>
    Task Close(string gid, string reason);
}
