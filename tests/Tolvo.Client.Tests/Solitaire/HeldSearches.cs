using SolitaireGame;

namespace Tolvo.Client.Tests.SolitairePlay;

/// <summary>Runs the table's solver searches only when the test says, so it can change the table while one is under way.</summary>
internal sealed class HeldSearches
{
    private readonly List<(Func<Action> Work, TaskCompletionSource<Action> Done)> waiting = [];

    /// <summary>Makes the table's searches wait here.</summary>
    public static HeldSearches On(Table table)
    {
        var held = new HeldSearches();
        table.Session.search.runner = work =>
        {
            var done = new TaskCompletionSource<Action>();
            held.waiting.Add((work, done));
            return done.Task;
        };
        return held;
    }

    public int Waiting => waiting.Count;

    /// <summary>Does the work of every search started so far; their results reach the table on its next frame.</summary>
    public void Finish()
    {
        foreach (var (work, done) in waiting)
        {
            done.SetResult(work());
        }

        waiting.Clear();
    }
}
