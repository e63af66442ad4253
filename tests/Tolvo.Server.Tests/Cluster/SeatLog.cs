namespace Tolvo.Server.Tests.Cluster;

/// <summary>What a <see cref="ClusterSeat"/> keeps of its events.</summary>
internal enum SeatLog
{
    /// <summary>Everything from the first connection on (the fault tests audit it).</summary>
    All,

    /// <summary>The game under way only, from its deal (a long soak, to tell what became of a table).</summary>
    CurrentGame,

    /// <summary>Nothing.</summary>
    None,
}
