using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Managers;

/// <summary>Keeps the history panel's text in step with the game's moves while the panel is open, newest first.</summary>
public sealed class HistoryView : Component
{
    public MoveHistory? history;
    public Text? label;

    private int shownVersion = -1;

    protected override void Update()
    {
        if (history is null || label is null || history.Version == shownVersion)
        {
            return;
        }

        shownVersion = history.Version;
        label.text = history.Lines.Count == 0 ? "No moves yet." : string.Join("\n", history.Lines.Reverse());
    }
}
