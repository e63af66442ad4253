/*
 * Turns a new touch into one step of the script. Once a frame checkCardTouch casts a ray from the
 * first finger and passes a card it hits to hitManager, which plays the first rule that fits the
 * card's tag, its slot and tutorialState. Every reaction moves tutorialState on, so a rule fits
 * only until its step is done. The list selectedCards carries cards from one reaction to a later
 * one, and its order matters. While the flag reacting is set, further touches are dropped, not
 * queued.
 */
using System.Collections;
using System.Numerics;
using Project.Managers;
using Tolvo.Engine;

namespace Tutorial;

/// <summary>
/// Touches on the tutorial table: which card was touched, whether the script step expects it, and
/// the reaction each expected touch plays.
/// </summary>
public sealed partial class TutorialManager
{
    /// <summary>Any slot: the rule looks only at the tag and the step.</summary>
    private const char AnySlot = '*';

    /// <summary>
    /// Step must equal tutorialState, and Slot is compared with the second character of the touched
    /// card's name. The first match wins, so two rules with the same tag and step need different
    /// slots.
    /// </summary>
    private readonly record struct TouchRule(string Tag, int Step, char Slot, Func<GameObject, IEnumerator> React);

    /// <summary>
    /// Filled on first use, because the entries bind instance methods and a field initialiser
    /// cannot refer to the instance.
    /// </summary>
    private TouchRule[]? rules;

    // In the order they are tried; the first that matches acts.
    private TouchRule[] Rules => rules ??=
    [
        new(TolvoManager.CLOSED_DECK, 0, AnySlot, DrawTheAce),
        new(TolvoManager.OWN_CARD, 1, '0', ChooseSlotZero),
        new(TolvoManager.OPEN_DECK, 3, AnySlot, TakeTheOpenCard),
        new(TolvoManager.OWN_CARD, 4, '2', OpenCardExchange),
        new(TolvoManager.CLOSED_DECK, 5, AnySlot, card => DrawPowerCard(card, 4, 6)),
        new(TolvoManager.OWN_CARD, 7, '1', LookAtOwnCard),
        new(TolvoManager.CLOSED_DECK, 8, AnySlot, card => DrawPowerCard(card, 7, 9)),
        new(TolvoManager.OTHERS_CARD, 10, '2', LookAtOpponentCard),
        new(TolvoManager.CLOSED_DECK, 11, AnySlot, card => DrawPowerCard(card, 9, 12)),
        new(TolvoManager.OTHERS_CARD, 13, '2', ChooseOpponentKing),
        new(TolvoManager.OWN_CARD, 14, '2', BlindExchange),
        new(TolvoManager.CLOSED_DECK, 16, AnySlot, DrawTheSix),
        new(TolvoManager.OWN_CARD, 17, '1', ChooseSixToBurn),
        new(TolvoManager.OWN_CARD, 19, '3', ChooseWrongBurn),
    ];

    protected override void Update()
    {
        CheckEscape();
        checkCardTouch();
    }

    /// <summary>A touch that has just begun on a table card is handed to <see cref="hitManager"/>.</summary>
    public void checkCardTouch()
    {
        // The count comes first because GetTouch(0) needs a touch to exist. Only the Began phase
        // passes, so a finger held down does not tap again, and a touch over a button stays with
        // the button.
        if (Input.touchCount < 1 || Input.GetTouch(0).phase != TouchPhase.Began || Game.Current.UI.PointerOverUI)
        {
            return;
        }

        var camera = Camera.main;
        if (camera is null)
        {
            return;
        }

        var touch = Input.GetTouch(0);
        var hit = Physics2D.GetRayIntersection(camera.ScreenPointToRay(new Vector3(touch.position, 0)));
        if (!hit || hit.transform is not { } touched)
        {
            return;
        }

        var tag = touched.gameObject.tag;
        if (!Array.Exists(tagsList, wanted => tag.Contains(wanted, StringComparison.Ordinal)))
        {
            return;
        }

        Debug.Log("Touched " + touched.gameObject.name);
        // hitManager is an iterator: a plain call would run none of its body, not even the null
        // check.
        StartCoroutine(hitManager(touched.gameObject));
    }

    /// <summary>Plays the reaction of the first rule that matches the touched card and the step; anything else is ignored.</summary>
    public IEnumerator hitManager(GameObject selected)
    {
        ArgumentNullException.ThrowIfNull(selected);
        if (reacting)
        {
            yield break;
        }

        // The second character of a card's name is its slot digit, the same one MoveIntoSlot
        // reads. A shorter name yields '*', which fits only the rules open to any slot.
        var slot = selected.name.Length > 1 ? selected.name[1] : AnySlot;
        foreach (var rule in Rules)
        {
            if (selected.CompareTag(rule.Tag) && rule.Step == tutorialState && (rule.Slot == AnySlot || rule.Slot == slot))
            {
                yield return Held(rule.React(selected));
                // Leaves the loop, since the reaction has changed tutorialState and the remaining
                // rules would be tested against the new step.
                yield break;
            }
        }

        // Reached by a wrong card and also at steps without a touch rule, such as 2 or 6.
        HintWrongTap();
    }

    /// <summary>
    /// Step 0 to 1. The drawn card becomes selectedCards[0], and the step changes only once the
    /// card has turned over.
    /// </summary>
    private IEnumerator DrawTheAce(GameObject card)
    {
        RemoveFinger();
        yield return StartCoroutine(Draw(card, 3));
        selectedCards.Add(card);
        SetInfo("Ace! Let's keep this card in place of your top-left card. Click on it.");
        tutorialState = 1;
        ShowActions(ActionPattern.None);
        PointAt(SlotPlace(0, 0));
    }

    /// <summary>
    /// Step 1 to 2. The slot's card joins the list behind the drawn ace, so the drawn card is at
    /// index 0 and the card to be replaced at index 1.
    /// </summary>
    private IEnumerator ChooseSlotZero(GameObject card)
    {
        tutorialState = 2;
        RemoveFinger();
        Tint(card, HighlightColour);
        ShowActions(ActionPattern.Exchange);
        ownCardsSelected.Add(card.name);
        selectedCards.Add(card);
        SetInfo("Great! Now click on - Exchange");
        // Nothing is waited for here; the statement makes the method an iterator, as
        // TouchRule.React requires.
        yield break;
    }

    /// <summary>
    /// Step 3 to 4. OpenCardExchange reads this card as selectedCards[0], so the list must be empty
    /// on entry. The growing is started but not awaited, so the next tap may be accepted while it
    /// still runs.
    /// </summary>
    private IEnumerator TakeTheOpenCard(GameObject card)
    {
        RemoveFinger();
        tutorialState = 4;
        StartCoroutine(AnimatorOf(card).cardScale(enlargeCardScale, 1));
        selectedCards.Add(card);
        SetInfo("Let's exchange it with top-right card this time. Tap on it");
        PointAt(SlotPlace(0, 2, 0.2f));
        yield break;
    }

    private IEnumerator OpenCardExchange(GameObject touched)
    {
        RemoveFinger();
        Debug.Log("Exchanging the open card with " + touched.name);
        var taken = selectedCards[0];
        StartCoroutine(AnimatorOf(touched).changePositionOpenWithCard(currentOpenPosition(), 1.5f, cardFaces[5], 1, false));
        // Both cards travel at once: the move above is only started, and this one is awaited.
        yield return StartCoroutine(AnimatorOf(taken).changePositionScaleOpen(touched.transform, cardScale, 1.5f, cardBack!, cardScale, false));

        // Must come before the renaming below, because the touched card's name still tells which
        // slot to fill.
        MoveIntoSlot(taken, 0, touched.name, TolvoManager.OWN_CARD);
        touched.tag = TolvoManager.OPEN_DECK;
        touched.name = TolvoManager.OPEN_DECK;
        // Card() takes child 0 of a slot, so the old card has to leave the slot for the new one to
        // be found there.
        touched.transform.SetParent(null, true);
        openDeck = touched;
        tutorialState = 5;
        clearFields();
        yield return StartCoroutine(showTick());
        SetTexts("Using Power Cards", "If a power card is drawn then 'Throw' it to use its power");
        PointAt(closedDeckVector);
        InstantiateClosedDeckCard();
    }

    /// <summary>
    /// Serves steps 5, 8 and 11. The value of nextStep also selects the instruction: 6 and 9 have
    /// their own text, and 12 falls to the last arm.
    /// </summary>
    private IEnumerator DrawPowerCard(GameObject card, int face, int nextStep)
    {
        RemoveFinger();
        yield return StartCoroutine(Draw(card, face));
        selectedCards.Add(card);
        SetInfo(nextStep switch
        {
            6 => "All 7s & 8s have power to see 1 own card. Tap on - Throw",
            9 => "All 9s & 10s have power to see 1 opponent card. Tap on - Throw",
            _ => "All Jacks & Queens have power to exchange. Tap on 'Throw' first",
        });
        tutorialState = nextStep;
        ShowActions(ActionPattern.Draw);
    }

    /// <summary>
    /// Step 7 to 8. The card is only looked at and keeps its slot, so it does not enter
    /// selectedCards. The next closed card appears after it has turned back.
    /// </summary>
    private IEnumerator LookAtOwnCard(GameObject card)
    {
        RemoveFinger();
        yield return StartCoroutine(AnimatorOf(card).openAndClose(cardFaces[6], 3, 1));
        tutorialState = 8;
        SetInfo("Let's try other power cards also - Tap on draw deck");
        InstantiateClosedDeckCard();
    }

    private IEnumerator LookAtOpponentCard(GameObject card)
    {
        RemoveFinger();
        SetInfo("Hearts & Diamonds King have 0 points. We'll take it with the next power");
        yield return StartCoroutine(AnimatorOf(card).openAndClose(cardFaces[8], 3, 1));
        tutorialState = 11;
        PointAt(closedDeckVector);
        InstantiateClosedDeckCard();
    }

    /// <summary>
    /// Step 13 to 14. BlindExchange expects this card at selectedCards[0], so the list must be
    /// empty on entry.
    /// </summary>
    private IEnumerator ChooseOpponentKing(GameObject card)
    {
        RemoveFinger();
        Tint(card, HighlightColour);
        exchangeCardsSelected.Add(card.name);
        selectedCards.Add(card);
        SetInfo("Let's exchange with our top-right card. Tap on it");
        tutorialState = 14;
        PointAt(SlotPlace(0, 2, 0.2f));
        yield break;
    }

    private IEnumerator BlindExchange(GameObject touched)
    {
        RemoveFinger();
        var king = selectedCards[0];
        Tint(king, Color.white);
        Tint(touched, Color.white);
        // Both parents are read before anything moves, since each SetParent below would change
        // what the other card has to swap with.
        var ownSlot = touched.transform.parent!;
        var theirSlot = king.transform.parent!;
        StartCoroutine(AnimatorOf(king).changePosition(ownSlot, 3));
        yield return StartCoroutine(AnimatorOf(touched).changePosition(theirSlot, 3));

        // Name and tag describe the place, not the card, so they are swapped along with the
        // parents. Taking both names first keeps the first renaming from losing one. Later touches
        // on these cards are matched by the new values.
        var (ownName, theirName) = (touched.name, king.name);
        touched.transform.SetParent(theirSlot, true);
        touched.name = theirName;
        touched.tag = TolvoManager.OTHERS_CARD;
        king.transform.SetParent(ownSlot, true);
        king.name = ownName;
        king.tag = TolvoManager.OWN_CARD;
        clearFields();
        tutorialState = 15;
        blurBackground?.SetActive(true);
        if (stepInfo is not null)
        {
            // Stays white until case 1 of StartSequence puts LabelColour back.
            stepInfo.color = Color.white;
        }

        startButton?.SetActive(true);
        blackKingInfo?.SetActive(true);
        SetInfo("");
        // Step 15 has no touch rule; the way on is the start button, whose case 1 makes a new
        // closed card and sets step 16.
        startButtonCase = 1;
    }

    /// <summary>
    /// Step 16 to 17. The step is set before the card turns, yet a tap on slot 1 cannot act early
    /// because reacting stays set until the draw ends.
    /// </summary>
    private IEnumerator DrawTheSix(GameObject card)
    {
        tutorialState = 17;
        RemoveFinger();
        yield return StartCoroutine(Draw(card, 10));
        selectedCards.Add(card);
        SetInfo("Isn't our bottom-left card also 6? Yes! Tap on it to burn");
        ShowActions(ActionPattern.None);
        PointAt(SlotPlace(0, 1));
    }

    private IEnumerator ChooseSixToBurn(GameObject card)
    {
        RemoveFinger();
        tutorialState = 18;
        Tint(card, HighlightColour);
        selectedCards.Add(card);
        SetInfo("Now click on 'Burn'");
        ShowActions(ActionPattern.BurnOnly);
        yield break;
    }

    /// <summary>
    /// Step 19 to 20. Unlike ChooseSixToBurn, it shows the burn button directly and not through
    /// ShowActions.
    /// </summary>
    private IEnumerator ChooseWrongBurn(GameObject card)
    {
        RemoveFinger();
        tutorialState = 20;
        Tint(card, HighlightColour);
        selectedCards.Add(card);
        SetInfo("Now Tap on Burn. Let's see what happens!");
        burnButton?.SetActive(true);
        yield break;
    }

    /// <summary>The touched closed card grows and turns over to face <paramref name="face"/>.</summary>
    private IEnumerator Draw(GameObject card, int face) =>
        AnimatorOf(card).cardOpenAndScale(enlargeCardScale, 0.5f, cardFaces[face], enlargeCardScale);

    /// <summary>Runs <paramref name="reaction"/> with touches and buttons held off until it ends.</summary>
    private Coroutine Held(IEnumerator reaction) => StartCoroutine(Holding(reaction));

    /// <summary>
    /// Waits only for what the reaction itself yields on; a coroutine it starts without yielding
    /// may outlast the hold.
    /// </summary>
    private IEnumerator Holding(IEnumerator reaction)
    {
        reacting = true;
        yield return StartCoroutine(reaction);
        reacting = false;
    }

    /// <summary>Puts <paramref name="card"/> into the learner's slot named by <paramref name="name"/>, under that name.</summary>
    private void MoveIntoSlot(GameObject card, int seat, string name, string tag)
    {
        // The digit character becomes a child index: '2' - '0' is 2. The name therefore needs a
        // digit from 0 to 3 as its second character, as children 4 and 5 of a zone are not card
        // slots. The argument true keeps the card where it lies on the table.
        card.transform.SetParent(playerZones[seat].GetChild(name[1] - '0'), true);
        card.name = name;
        card.tag = tag;
    }
}
