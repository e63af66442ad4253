using System.Diagnostics;

namespace SolitaireGame;

/// <summary>
/// Decides whether a position can be won, knowing every card: a depth-first search that plays the
/// foundation moves that can never hurt at once, tries the remaining moves best first
/// (<see cref="SolverMoves"/>) and remembers every position it has finished with, so no position
/// is searched twice. The budget bounds it; what it cannot decide in time is undecided.
/// </summary>
public sealed class SolitaireSolver
{
    private const int MaxDepth = 3000;

    private readonly HashSet<(ulong, ulong)> seen = [];
    private readonly List<SolverMove> path = [];

    // One move list per depth, used again by every position searched at that depth.
    private readonly List<List<SolverMove>> movesAt = [];
    private long nodes;
    private long maxNodes;
    private long deadline;
    private bool outOfBudget;
    private CancellationToken cancel;

    /// <summary>Searches from <paramref name="start"/> within <paramref name="budget"/>; a cancelled search ends undecided.</summary>
    public static SolverResult Solve(SolverPosition start, SolverBudget budget, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(budget);
        return new SolitaireSolver { cancel = cancel }.Run(start, budget);
    }

    private SolverResult Run(SolverPosition start, SolverBudget budget)
    {
        maxNodes = budget.MaxNodes;
        deadline = budget.Deadline;
        var won = Search(start, 0);
        var outcome = won ? SolverOutcome.Won : outOfBudget ? SolverOutcome.Undecided : SolverOutcome.Lost;
        return new SolverResult(outcome, won ? Spelled(path) : [], nodes);
    }

    // The touches folded into stock moves, written out one by one, as a player makes them.
    private static List<SolverMove> Spelled(List<SolverMove> moves)
    {
        var spelled = new List<SolverMove>();
        foreach (var move in moves)
        {
            spelled.AddRange(Enumerable.Repeat(SolverMove.Turn, move.Turns));
            spelled.Add(move with { Turns = 0 });
        }

        return spelled;
    }

    private bool Search(SolverPosition position, int depth)
    {
        var mark = path.Count;
        while (SolverMoves.SafeUp(position) is { } safe)
        {
            path.Add(safe);
            position = position.After(safe);
        }

        if (position.IsWon)
        {
            return true;
        }

        // A line too long to follow leaves the question open rather than answering it wrongly.
        outOfBudget |= depth > MaxDepth;
        if (!seen.Add(position.Key()) || OverBudget())
        {
            path.RemoveRange(mark, path.Count - mark);
            return false;
        }

        var moves = MovesAt(depth);
        SolverMoves.Generate(position, moves);
        foreach (var move in moves)
        {
            path.Add(move);
            if (Search(position.After(move), depth + 1))
            {
                return true;
            }

            path.RemoveAt(path.Count - 1);
            if (outOfBudget)
            {
                break;
            }
        }

        path.RemoveRange(mark, path.Count - mark);
        return false;
    }

    private List<SolverMove> MovesAt(int depth)
    {
        while (movesAt.Count <= depth)
        {
            movesAt.Add([]);
        }

        return movesAt[depth];
    }

    private bool OverBudget()
    {
        nodes++;
        if (nodes > maxNodes || ((nodes & 255) == 0 && (Stopwatch.GetTimestamp() > deadline || cancel.IsCancellationRequested)))
        {
            outOfBudget = true;
        }

        return outOfBudget;
    }
}
