/*
 * Runs the tutorial's button presses as scripted card moves. A handler lets a press through only
 * while reacting is false and, for Exchange, Throw and Burn, only at the matching tutorialState;
 * it then passes a coroutine to Held. The coroutine plays the card animations, updates the open
 * deck or slots, and prepares the next step through tutorialState, the info text and the finger,
 * or through the start button. The coroutines index selectedCards directly, so the step before
 * must have filled it in the expected order. ShowActions decides which buttons of the action panel
 * respond.
 */
using System.Collections;
using System.Numerics;
using Project.Managers;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tutorial;

/// <summary>The table's buttons in the tutorial: Exchange, Throw, Burn and the call, each at the steps it serves.</summary>
public sealed partial class TutorialManager
{
    /// <summary>Which of Throw, Exchange and Burn the action panel offers.</summary>
    private enum ActionPattern
    {
        /// <summary>
        /// Enables Throw alone.
        /// </summary>
        Draw,
        Exchange,
        /// <summary>
        /// Has no arm of its own in ShowActions: it takes the default one, which enables Exchange
        /// as well as Burn.
        /// </summary>
        Burn,

        /// <summary>Nothing: the step asks for a card first.</summary>
        None,

        /// <summary>Burn alone: the step asks for Burn.</summary>
        BurnOnly,
    }

    /// <summary>Exchange: at step 2 the drawn Ace takes the top-left card's place.</summary>
    public void OnExchange()
    {
        if (tutorialState == 2 && !reacting)
        {
            Held(ExchangeTheAce());
        }
    }

    /// <summary>Throw: at steps 6, 9 and 12 the drawn power card goes onto the open pile.</summary>
    public void OnThrow()
    {
        // One coroutine serves all three steps and reads tutorialState again after the throw to
        // choose what follows.
        if (tutorialState is 6 or 9 or 12 && !reacting)
        {
            Held(ThrowPowerCard());
        }
    }

    /// <summary>Burn: the right burn at step 18, the wrong one at step 20.</summary>
    public void OnBurn()
    {
        if (reacting)
        {
            return;
        }

        if (tutorialState == 18)
        {
            Held(RightBurn());
        }
        else if (tutorialState == 20)
        {
            Held(WrongBurn());
        }
    }

    /// <summary>The call: the learner's remaining cards turn over one after another.</summary>
    public void OnTolvo()
    {
        // No step number is tested here, unlike in the other handlers; Call hides the button as
        // its first act.
        if (!reacting)
        {
            Held(Call());
        }
    }

    /// <summary>
    /// Needs two selected cards: the drawn Ace at index 0 and the learner's own card at index 1.
    /// </summary>
    private IEnumerator ExchangeTheAce()
    {
        Debug.Log("Selected cards: " + selectedCards.Count);
        var (ace, own) = (selectedCards[0], selectedCards[1]);
        // Started without yield, so the Ace travels while the own card flies to the open pile;
        // only the second flight is waited for.
        StartCoroutine(AnimatorOf(ace).changePositionScaleOpen(own.transform, cardScale, 1.5f, cardBack!, cardScale, false));
        Tint(own, Color.white);
        yield return StartCoroutine(AnimatorOf(own).changePositionOpenWithCard(currentOpenPosition(), 1.5f, cardFaces[1], 1, false));

        Debug.Log("Exchange done");
        throwBurnButton?.SetActive(false);
        // The name is read before the card is destroyed, because the Ace takes it over along with
        // slot 0.
        var name = own.name;
        own.transform.SetParent(null, true);
        ReassignOpenDeck(own);
        Destroy(own);
        MoveIntoSlot(ace, 0, name, TolvoManager.OWN_CARD);
        clearFields();
        yield return StartCoroutine(showTick());
        SetTexts("Exchange - Open Deck", "You can take card from open deck too - Click on it");
        // Set only after the tick has finished, so the state stays 2 throughout the animations.
        tutorialState = 3;
        PointAt(new Vector3(0.5f, -0.3f, -4));
    }

    private IEnumerator ThrowPowerCard()
    {
        throwBurnButton?.SetActive(false);
        var thrown = selectedCards[0];
        yield return StartCoroutine(AnimatorOf(thrown).changePositionScale(currentOpenPosition(), cardScale, 1, false));
        ReassignOpenDeck(thrown);
        Destroy(thrown);
        // Moves 6 to 7 and 9 to 10; the default arm is step 12 going to 13, since OnThrow admits
        // no other state.
        switch (tutorialState)
        {
            case 6:
                SetInfo("Let's see the bottom-left card - Tap on it");
                tutorialState = 7;
                PointAt(SlotPlace(0, 1));
                break;
            case 9:
                SetInfo("Let's see the top-right opponent card - Tap on it");
                tutorialState = 10;
                PointAt(SlotPlace(1, 2, 0.2f));
                break;
            default:
                SetInfo("Let's take the King which we saw last time - Tap on it");
                tutorialState = 13;
                PointAt(SlotPlace(1, 2, 0.2f));
                break;
        }

        clearFields();
    }

    /// <summary>
    /// Two cards land on the open pile: first the drawn one, then the learner's matching card on
    /// top of it.
    /// </summary>
    private IEnumerator RightBurn()
    {
        // Advanced before the first animation, so OnBurn no longer matches step 18 while the cards
        // are moving.
        tutorialState = 19;
        throwBurnButton?.SetActive(false);
        var drawn = closedDeckCard!;
        yield return StartCoroutine(AnimatorOf(drawn).changePositionScale(currentOpenPosition(), cardScale, 1.5f, false));
        var own = selectedCards[1];
        Tint(own, Color.white);
        yield return StartCoroutine(AnimatorOf(own).changePositionOpenWithCard(currentOpenPosition(), 1.5f, cardFaces[6], 1, false));

        Destroy(openDeckBelow);
        // The drawn card becomes the lower open card and the own card the upper one. Each is
        // copied before its source is destroyed, and the previous pair is removed.
        openDeckBelow = CopyAtRoot(drawn, TolvoManager.OPEN_DECK_BELOW);
        Destroy(drawn);
        Destroy(openDeck);
        own.transform.SetParent(null, true);
        openDeck = CopyAtRoot(own, TolvoManager.OPEN_DECK);
        Destroy(own);
        clearFields();
        SetInfo("Another way to Burn is to select card(s) with same value as open card");
        InstantiateClosedDeckCard();
        PointAt(SlotPlace(0, 3, 0.2f));
    }

    private IEnumerator WrongBurn()
    {
        burnButton?.SetActive(false);
        var card = selectedCards[0];
        Tint(card, Color.white);
        yield return StartCoroutine(TakeCardToPosition(card.transform, openDeck!.transform, 1.5f));

        // Face up beside the open card, so the learner sees why it did not match.
        StartCoroutine(AnimatorOf(card).flipCard(cardFaces[2], 1));
        if (wrongBurnSound is not null)
        {
            scriptAudioSource?.PlayOneShot(wrongBurnSound);
        }

        if (wrongBurnTemplate is not null)
        {
            wrongBurnMark = Instantiate(wrongBurnTemplate, Vector3.Zero);
        }

        StartCoroutine(TakeCardToPosition(card.transform, playerZones[0].GetChild(3), 1.5f));
        // The flight back is not waited for; this fixed pause comes before the card is turned face
        // down again.
        yield return new WaitForSeconds(3);
        StartCoroutine(AnimatorOf(card).flipCard(cardBack!, 1));
        SetInfo("Always be careful while burning. There is 5 point penalty for wrong burn");
        tutorialState = 21;
        startButton?.SetActive(true);
        // Set together with showing the start button, which Call reuses with case 3.
        startButtonCase = 2;
    }

    private IEnumerator Call()
    {
        tolvoButton?.SetActive(false);
        RemoveFinger();
        // Each flip is yielded, so the cards turn one by one. Faces 3, 8 and 2 are the roles
        // LearnerEnd adds up, so the two must stay in step.
        yield return StartCoroutine(AnimatorOf(OwnCard(0)).flipCard(cardFaces[3], 1));
        yield return StartCoroutine(AnimatorOf(OwnCard(2)).flipCard(cardFaces[8], 1));
        yield return StartCoroutine(AnimatorOf(OwnCard(3)).flipCard(cardFaces[2], 1));
        SetInfo("Others players get one more turn & then all cards are revealed");
        SetCaption(startButton, "Finish");
        startButton?.SetActive(true);
        startButtonCase = 3;
    }

    /// <summary>Shows the action panel with only the buttons of <paramref name="pattern"/> enabled.</summary>
    private void ShowActions(ActionPattern pattern)
    {
        if (throwBurnButton is null)
        {
            return;
        }

        // Positions match the panel's children: 0 Throw, 1 Exchange, 2 Burn. BurnOnly, for
        // example, leaves just child 2 interactable.
        bool[] enabled = pattern switch
        {
            ActionPattern.Draw => [true, false, false],
            ActionPattern.Exchange => [false, true, false],
            ActionPattern.None => [false, false, false],
            ActionPattern.BurnOnly => [false, false, true],
            _ => [false, true, true],
        };
        throwBurnButton.SetActive(true);
        for (var i = 0; i < enabled.Length; i++)
        {
            // A child without a Button is skipped, but the panel needs at least three children in
            // this order.
            if (throwBurnButton.transform.GetChild(i).GetComponent<Button>() is { } button)
            {
                button.interactable = enabled[i];
            }
        }
    }
}
