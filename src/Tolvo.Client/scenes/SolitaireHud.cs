using System.Globalization;
using Project.Managers;
using Project.Utility;
using SolitaireGame;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Scenes;

/// <summary>
/// The solitaire's screen around the table: score, moves and time, the deal line and notices,
/// the buttons (undo, redo, hint, new game, options, statistics, back to the menu), the options,
/// statistics and leave dialogs, and the win panel's figures. Escape presses the way back out: the
/// "Cancel" of a search the player is waiting for, the open dialog's "Done" or "No", else "&lt; Menu",
/// which asks before leaving a game under way.
/// </summary>
public sealed class SolitaireHud : Component
{
    public SolitaireSession session = null!;

    public Text scoreValue = null!;
    public Text scoreCaption = null!;
    public Text movesValue = null!;
    public Text timeValue = null!;
    public Text dealLine = null!;
    public Text notice = null!;
    public Button undoButton = null!;
    public Button redoButton = null!;
    public Button hintButton = null!;

    public GameObject leaveDialog = null!;
    public GameObject optionsDialog = null!;
    public GameObject statsDialog = null!;
    public GameObject resetDialog = null!;

    public Button drawOne = null!;
    public Button drawThree = null!;
    public Button standard = null!;
    public Button vegas = null!;
    public Button winnable = null!;
    public InputField dealField = null!;
    public Text[] statValues = [];
    public Text vegasTotal = null!;
    public Text winDetails = null!;

    /// <summary>The "Cancel" strip shown while a search keeps the player waiting.</summary>
    public GameObject searchStrip = null!;

    /// <summary>Seconds a search runs before its "Cancel" shows, so a quick hint does not flash it.</summary>
    public float cancelAfter = 0.2f;

    private bool leaving;
    private float searchSince = -1;

    /// <summary>Whether a dialog is open (keys then belong to it).</summary>
    public bool AnyDialogOpen => Dialogs.Any(d => d.activeSelf);

    private GameObject[] Dialogs => [resetDialog, leaveDialog, optionsDialog, statsDialog];

    /// <summary>The "&lt; Menu" button and Escape: asks first when a game is under way.</summary>
    public void OnMenu()
    {
        if (session.LeavingLosesGame)
        {
            leaveDialog.SetActive(true);
            return;
        }

        Leave();
    }

    /// <summary>Leaves for the main menu; a game under way counts as lost.</summary>
    public void Leave()
    {
        if (leaving)
        {
            return;
        }

        var loader = SceneManagementManager.Instance;
        if (loader is null)
        {
            Debug.LogError("No scene loader: cannot leave the solitaire");
            return;
        }

        // The loader does not look at loads in progress: a second press would load the menu twice.
        leaving = true;
        session.GiveUp();
        loader.LoadLevel(SceneList.MAIN_MENU, _ => loader.UnLoadLevel(SolitaireScene.Name), false);
    }

    public void OnNewGame()
    {
        CloseDialogs();
        session.NewGame();
    }

    public void OnOptions()
    {
        dealField.text = "";
        optionsDialog.SetActive(true);
    }

    public void OnStatistics() => statsDialog.SetActive(true);

    public void OnPlayDeal()
    {
        if (session.Replay(dealField.text))
        {
            CloseDialogs();
        }
    }

    public void OnDraw(int count)
    {
        session.options.DrawCount = count;
        session.options.Save();
        session.Tell(count == 1 ? "Draw one from the next deal." : "Draw three from the next deal.");
    }

    public void OnScoring(ScoringMode mode)
    {
        session.options.Scoring = mode;
        session.options.Save();
        session.Tell(mode == ScoringMode.Vegas ? "Vegas scoring from the next deal." : "Standard scoring from the next deal.");
    }

    public void OnWinnable()
    {
        session.options.WinnableOnly = !session.options.WinnableOnly;
        session.options.Save();
    }

    public void OnResetConfirmed()
    {
        session.stats.Reset();
        resetDialog.SetActive(false);
        session.Tell("Statistics reset.");
    }

    public void CloseDialogs()
    {
        foreach (var dialog in Dialogs)
        {
            dialog.SetActive(false);
        }
    }

    protected override void Update()
    {
        var waiting = session.search.Status.Length > 0;
        searchSince = !waiting ? -1 : searchSince < 0 ? Time.time : searchSince;
        var showStop = waiting && Time.time - searchSince >= cancelAfter;
        if (searchStrip.activeSelf != showStop)
        {
            searchStrip.SetActive(showStop);
        }
    }

    protected override void LateUpdate()
    {
        var vegasGame = session.Scoring == ScoringMode.Vegas;
        scoreCaption.text = vegasGame ? "VEGAS" : "SCORE";
        scoreValue.text = vegasGame ? Money(session.Score) : session.Score.ToString("N0", CultureInfo.InvariantCulture);
        movesValue.text = session.Moves.ToString(CultureInfo.InvariantCulture);
        timeValue.text = Clock(session.Seconds);
        var deal = session.DealNumber > 0 ? $"Deal {session.DealNumber.ToString(CultureInfo.InvariantCulture)}" : "Practice deal";
        var draw = session.DrawCount == 1 ? "draw one" : "draw three";
        var total = vegasGame ? $" · total {Money(session.VegasTotal)}" : "";
        var proven = session.deals.ProvenWinnable ? " · winnable" : "";
        dealLine.text = $"{deal} · {draw}{proven}{total}";
        notice.text = session.Notice;

        undoButton.interactable = session.history.CanUndo && !session.Busy && !session.IsWon;
        redoButton.interactable = session.history.CanRedo && !session.Busy && !session.IsWon;
        hintButton.interactable = !session.Busy && !session.IsWon;

        Mark(drawOne, session.options.DrawCount == 1);
        Mark(drawThree, session.options.DrawCount == 3);
        Mark(standard, session.options.Scoring == ScoringMode.Standard);
        Mark(vegas, session.options.Scoring == ScoringMode.Vegas);
        Mark(winnable, session.options.WinnableOnly);
        winnable.GetComponentInChildren<Text>()!.text = session.options.WinnableOnly ? "Winnable deals only: On" : "Winnable deals only: Off";

        if (statsDialog.activeSelf || session.IsWon)
        {
            ShowStatistics();
        }
    }

    private void ShowStatistics()
    {
        var modes = new[] { session.stats.DrawOne, session.stats.DrawThree };
        for (var m = 0; m < 2; m++)
        {
            var s = modes[m];
            string[] values =
            [
                s.Played.ToString(CultureInfo.InvariantCulture),
                s.Won.ToString(CultureInfo.InvariantCulture),
                $"{s.WinRate}%",
                s.CurrentStreak.ToString(CultureInfo.InvariantCulture),
                s.BestStreak.ToString(CultureInfo.InvariantCulture),
                s.BestTime is { } t ? Clock(t) : "–",
                s.BestScore is { } b ? b.ToString("N0", CultureInfo.InvariantCulture) : "–",
            ];
            for (var row = 0; row < values.Length; row++)
            {
                statValues[(row * 2) + m].text = values[row];
            }
        }

        vegasTotal.text = $"Vegas total: {Money(session.stats.VegasTotal)}";
        var mode = session.stats.For(session.DrawCount);
        var score = session.Scoring == ScoringMode.Vegas ? Money(session.Score) : session.Score.ToString("N0", CultureInfo.InvariantCulture);
        winDetails.text = $"Time {Clock(session.Seconds)} · {session.Moves} moves · score {score}\n" +
            $"Won {mode.Won} of {mode.Played} ({mode.WinRate}%) · streak {mode.CurrentStreak}, best {mode.BestStreak}";
    }

    private static void Mark(Button button, bool chosen)
    {
        button.colors = chosen
            ? new ColorBlock(UiPalette.Primary, UiPalette.PrimaryHover, UiPalette.PrimaryPressed, UiPalette.Disabled)
            : new ColorBlock(UiPalette.Secondary, UiPalette.SecondaryHover, UiPalette.SecondaryPressed, UiPalette.Disabled);
        if (button.GetComponentInChildren<Text>() is { } caption)
        {
            caption.color = chosen ? UiPalette.TextDark : UiPalette.Text;
        }
    }

    private static string Clock(int seconds) => $"{seconds / 60}:{seconds % 60:00}";

    private static string Money(int amount) => amount < 0 ? $"-${-amount}" : $"${amount}";
}
