using System.Numerics;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Managers;

/// <summary>
/// A look back at the revealed table from the score table: the panel and its dim layer step
/// aside, and "Back to Scores" brings them back. The panel stays up the while (it only moves out
/// of view), so everything that asks whether the score table is showing still hears yes.
/// </summary>
public sealed class ScoreTablePeek : Component
{
    /// <summary>Far below the screen.</summary>
    private static readonly Vector2 Aside = new(0, -4000);

    public TolvoManager? table;

    /// <summary>The button that brings the score table back.</summary>
    public GameObject? backToScores;

    private Vector2 home;
    private bool peeking;

    public bool Peeking => peeking;

    /// <summary>"See Table".</summary>
    public void Peek()
    {
        if (peeking || table?.gameOver?.GetComponent<RectTransform>() is not { } panel)
        {
            return;
        }

        peeking = true;
        home = panel.anchoredPosition;
        panel.anchoredPosition = Aside;
        table.blurBackground?.SetActive(false);
        backToScores?.SetActive(true);
    }

    /// <summary>"Back to Scores".</summary>
    public void Back()
    {
        if (!peeking)
        {
            return;
        }

        peeking = false;
        if (table?.gameOver?.GetComponent<RectTransform>() is { } panel)
        {
            panel.anchoredPosition = home;
        }

        backToScores?.SetActive(false);
        if (table?.gameOver is { activeSelf: true })
        {
            table.blurBackground?.SetActive(true);
        }
    }

    protected override void Update()
    {
        // A new game, a departure notice or a restore put the panel away: the look back ends with it.
        if (peeking && table?.gameOver is not { activeSelf: true })
        {
            Back();
        }
    }
}
