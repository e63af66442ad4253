namespace Project.Managers;

/// <summary>The lines of the game's moves so far, oldest first, for the history panel.</summary>
public sealed class MoveHistory
{
    /// <summary>A long game keeps its latest lines only.</summary>
    public const int MAX_LINES = 200;

    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines => lines;

    /// <summary>Counts every change, so a panel can tell when to lay its text out again.</summary>
    public int Version { get; private set; }

    public void Add(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (lines.Count == MAX_LINES)
        {
            lines.RemoveAt(0);
        }

        lines.Add(line);
        Version++;
    }

    public void Clear()
    {
        lines.Clear();
        Version++;
    }
}
