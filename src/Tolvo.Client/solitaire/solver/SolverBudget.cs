using System.Diagnostics;

namespace SolitaireGame;

/// <summary>
/// How far a search may go: a number of positions, and for play also a span of real time. Tests
/// give only positions, so their outcome never depends on the machine's speed.
/// </summary>
public sealed record SolverBudget(long MaxNodes, TimeSpan? MaxTime = null)
{
    /// <summary>Only a node limit: the same outcome on every machine.</summary>
    public static SolverBudget Nodes(long maxNodes) => new(maxNodes);

    /// <summary>A time limit, with a node limit high enough that time decides.</summary>
    public static SolverBudget Time(TimeSpan maxTime) => new(long.MaxValue, maxTime);

    internal long Deadline => MaxTime is { } time ? Stopwatch.GetTimestamp() + (long)(time.TotalSeconds * Stopwatch.Frequency) : long.MaxValue;
}
