using System.Collections;
using System.Globalization;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tutorial;

/// <summary>What the tutorial says beside its script: a hint after a tap that the step does not take, the totals at the end, and the question before Escape leaves.</summary>
public sealed partial class TutorialManager
{
    public const string CARD_HINT = "Tap the card the hand points at";
    public const string BUTTON_HINT = "Tap the button the step names";
    public const string QUIT_QUESTION = "Leave the tutorial?";

    /// <summary>Seconds a hint stays.</summary>
    public const float HINT_SECONDS = 2.5f;

    /// <summary>The card numbers of <see cref="cardFaces"/>, by role, for the totals at the end.</summary>
    public int[] scriptCards = [];

    /// <summary>The short hint under the instruction, and the panel it lies on.</summary>
    public Text? tapHint;
    public GameObject? hintPanel;

    /// <summary>The panel with both totals, shown at the end.</summary>
    public GameObject? totalsPanel;
    public Text? totalsText;

    /// <summary>"Leave the tutorial?", which Escape opens.</summary>
    public GameObject? quitDialog;

    private Coroutine? hintRun;

    /// <summary>The learner's cards at the end by role (the top-left was burned) and the opponent's.</summary>
    private static readonly int[] LearnerEnd = [3, 8, 2];
    private static readonly int[] OpponentEnd = [11, 12, 1, 13];

    /// <summary>The wrong burn's cost, as in a match.</summary>
    private const int WRONG_BURN_PENALTY = 5;

    /// <summary>The totals line: cards and the penalty for the learner, cards for the opponent.</summary>
    public string TotalsText()
    {
        int Sum(int[] roles) => roles.Sum(role => role < scriptCards.Length ? CardCodes.Value(scriptCards[role]) : 0);
        var cards = Sum(LearnerEnd);
        var opponent = Sum(OpponentEnd);
        var total = cards + WRONG_BURN_PENALTY;
        var verdict = total < opponent ? "The lowest total wins: you do." : "The lowest total wins.";
        return string.Create(CultureInfo.InvariantCulture, $"Your total: {total} ({cards} in cards +{WRONG_BURN_PENALTY} wrong burn)\nOpponent: {opponent}. {verdict}");
    }

    private void ShowTotals()
    {
        if (totalsText is not null)
        {
            totalsText.text = TotalsText();
        }

        totalsPanel?.SetActive(true);
    }

    /// <summary>A tap that no rule of the step takes: a short hint of what the step wants.</summary>
    private void HintWrongTap()
    {
        if (tapHint is null)
        {
            return;
        }

        StopCoroutine(hintRun);
        hintRun = StartCoroutine(ShowHint(GameObject.Exists(promptFinger) ? CARD_HINT : BUTTON_HINT));
    }

    private IEnumerator ShowHint(string hint)
    {
        tapHint!.text = hint;
        hintPanel?.SetActive(true);
        yield return new WaitForSeconds(HINT_SECONDS);
        hintPanel?.SetActive(false);
    }

    /// <summary>Escape asks before leaving, and a second Escape stays.</summary>
    private void CheckEscape()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || quitDialog is null || leaving)
        {
            return;
        }

        quitDialog.SetActive(!quitDialog.activeSelf);
    }

    /// <summary>The question's Stay.</summary>
    public void OnQuitStay() => quitDialog?.SetActive(false);
}
