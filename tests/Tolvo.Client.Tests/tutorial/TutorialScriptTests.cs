/*
 * Walks the tutorial as a learner would and checks what is on screen at each stop. The fixture
 * does the tapping and waiting; these tests read titles, finger, cards and heights between its
 * moves. Entries and steps are different counts: they agree up to 21, but entries 21, 22 and 23
 * all belong to step 21. PlayTo takes a step and PlayToEntry an entry, and PlayTo(22) runs to the
 * completion because no entry has that step.
 */
using System.Numerics;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;

namespace Tolvo.Client.Tests.tutorial;

/// <summary>The script from the first draw to the completion, played by tapping what the finger points at.</summary>
public class TutorialScriptTests
{
    // At each entry of the script: the title, the instruction and where the finger is while the
    // script waits for the learner ("deck", "open", "seat:slot", "-" for 0.2 nearer, "call", "none").
    private static readonly (string Title, string Info, string Finger)[] Pages =
    [
        ("Draw - Exchange", "Pick a card from the draw deck", "deck"),
        ("Draw - Exchange", "Ace! Let's keep this card in place of your top-left card. Click on it.", "0:0"),
        ("Draw - Exchange", "Great! Now click on - Exchange", "none"),
        ("Exchange - Open Deck", "You can take card from open deck too - Click on it", "open"),
        ("Exchange - Open Deck", "Let's exchange it with top-right card this time. Tap on it", "0:2-"),
        ("Using Power Cards", "If a power card is drawn then 'Throw' it to use its power", "deck"),
        ("Using Power Cards", "All 7s & 8s have power to see 1 own card. Tap on - Throw", "none"),
        ("Using Power Cards", "Let's see the bottom-left card - Tap on it", "0:1"),
        ("Using Power Cards", "Let's try other power cards also - Tap on draw deck", "none"),
        ("Using Power Cards", "All 9s & 10s have power to see 1 opponent card. Tap on - Throw", "none"),
        ("Using Power Cards", "Let's see the top-right opponent card - Tap on it", "1:2-"),
        ("Using Power Cards", "Hearts & Diamonds King have 0 points. We'll take it with the next power", "deck"),
        ("Using Power Cards", "All Jacks & Queens have power to exchange. Tap on 'Throw' first", "none"),
        ("Using Power Cards", "Let's take the King which we saw last time - Tap on it", "1:2-"),
        ("Using Power Cards", "Let's exchange with our top-right card. Tap on it", "0:2-"),
        ("Using Power Cards", "", "none"),
        ("Burn Cards", "You can discard card(s) if their value matches with the drawn or open card", "deck"),
        ("Burn Cards", "Isn't our bottom-left card also 6? Yes! Tap on it to burn", "0:1"),
        ("Burn Cards", "Now click on 'Burn'", "none"),
        ("Burn Cards", "Another way to Burn is to select card(s) with same value as open card", "0:3-"),
        ("Burn Cards", "Now Tap on Burn. Let's see what happens!", "none"),
        ("Burn Cards", "Always be careful while burning. There is 5 point penalty for wrong burn", "none"),
        ("Saying TOLVO", "Say Tolvo when you think you have the lowest total. Tap on it", "call"),
        ("Saying TOLVO", "Others players get one more turn & then all cards are revealed", "none"),
    ];

    [Fact]
    public void Tapping_what_the_finger_shows_walks_the_script_to_its_end()
    {
        var tutorial = new TutorialFixture();
        // Step 0 is the first entry's own step, so this only deals, presses Ready and waits; no
        // entry is played yet.
        tutorial.PlayTo(0);
        var seen = new List<(string, string, string)>();
        for (var entry = 0; entry < TutorialFixture.Script.Length; entry++)
        {
            // Recorded before PlayNext, which taps and then waits for the following entry, when
            // the page has already changed.
            seen.Add((tutorial.Title, tutorial.Info, FingerPlace(tutorial)));
            tutorial.PlayNext();
        }

        Assert.Equal(Pages, seen);
        Assert.Equal(("Tutorial Complete", "Invite friends to join your game"), (tutorial.Title, tutorial.Info));
        // The last three taps share step 21, so the step alone cannot show that they were all
        // taken; startButtonCase is checked as well.
        Assert.Equal(21, tutorial.Step);
        Assert.Equal(3, tutorial.Tutorial.startButtonCase);
    }

    [Fact]
    public void The_completion_shows_the_opponents_cards_and_fireworks_for_four_seconds()
    {
        var tutorial = new TutorialFixture();
        tutorial.PlayTo(22);
        tutorial.Host.RunFor(1);

        // Slot 2 holds the learner's first top-left card, given away with the Queen.
        int[] faces = [11, 12, 1, 13];
        // Names "101" to "131" are the opponent's slots 0 to 3, compared in that order with the
        // faces above.
        Assert.Equal(faces.Select(tutorial.Face), Enumerable.Range(0, 4).Select(slot => tutorial.SpriteOf($"1{slot}1")));
        Assert.True(tutorial.IsShown("TutorialDone"));
        Assert.True(GameObject.Exists(tutorial.Tutorial.fireConf));
        Assert.Same(tutorial.Tutorial.playerZones[0], tutorial.Tutorial.fireConf!.transform.parent);
        // Together with the second already run this makes 4.2 seconds, just past the four the
        // fireworks may last.
        tutorial.Host.RunFor(3.2);
        Assert.False(GameObject.Exists(tutorial.Tutorial.fireConf));
    }

    [Fact]
    public void Every_card_sent_to_the_open_pile_lies_a_tenth_nearer_than_the_one_before()
    {
        var tutorial = new TutorialFixture();
        tutorial.PlayTo(7);
        tutorial.Host.Enter();

        // The discarded top-left card, the discarded top-right card, then the thrown 7.
        Assert.Equal(-0.41f, tutorial.Tutorial.openDeck!.transform.position.Z, 0.01f);
        // The same fixture plays on from step 7. There the top card was three steps of 0.1 from
        // -0.11, at -0.41; at the end the height is seven steps away, at -0.81.
        tutorial.PlayTo(22);
        Assert.Equal(-0.11f - (7 * 0.1f), tutorial.Tutorial.openDeckHeight, 0.001f);
    }

    // The hand points up: its fingertip, at the top of the picture, must rest on what it points at
    // (for the call, just clear of the button, which is drawn above the table).
    [Theory]
    [InlineData(0, "ClosedDeckCard")]
    [InlineData(1, "000")]
    [InlineData(10, "121")]
    [InlineData(22, "TolvoButton")]
    public void The_fingertip_rests_on_what_it_points_at(int entry, string target)
    {
        var tutorial = new TutorialFixture();
        // An entry is needed here, not a step: the call at entry 22 shares step 21 with its
        // neighbours, so PlayTo could not stop at it.
        tutorial.PlayToEntry(entry);
        tutorial.Host.RunFor(0.3);
        var hand = tutorial.Tutorial.promptFinger!.transform.GetChild(0).GetComponent<SpriteRenderer>()!.bounds;
        var camera = Camera.main!;
        var aim = tutorial.Host.ScreenCenterOf(tutorial.Find(target));
        var point = camera.ScreenToWorldPoint(new Vector3(aim, 0));
        // The fingertip is taken as the middle of the top edge of the hand's sprite, which is the
        // finger object's first child.
        var tip = new Vector2(hand.center.X, hand.yMax);
        Assert.InRange(tip.X - point.X, -0.05f, 0.05f);
        if (target == "TolvoButton")
        {
            var button = tutorial.Find(target).GetComponent<Tolvo.Engine.UI.RectTransform>()!.rect;
            // The button's lower edge is in canvas units, so it goes through screen to world
            // coordinates before it is compared. The tip must be at or below that edge, by 0.25 at
            // most.
            var lower = camera.ScreenToWorldPoint(new Vector3(Tolvo.Engine.UI.Canvas.CanvasToScreen(new Vector2(button.center.X, button.yMin)), 0));
            Assert.InRange(lower.Y - tip.Y, 0, 0.25f);
        }
        else
        {
            // On a card the tip may be from 0.05 below the centre to 0.2 above it.
            Assert.InRange(tip.Y - point.Y, -0.05f, 0.2f);
        }
    }

    /// <summary>
    /// Turns the finger's position into the labels used in Pages. Table places are tried first and
    /// the call button last.
    /// </summary>
    private static string FingerPlace(TutorialFixture tutorial)
    {
        if (tutorial.Finger is not { } at)
        {
            return "none";
        }

        var table = tutorial.Tutorial;
        if (Near(at, table.closedDeckVector))
        {
            return "deck";
        }

        if (Near(at, new Vector3(0.5f, -0.3f, -4)))
        {
            return "open";
        }

        // Tries both depths of each slot, sixteen places in all. Near's tolerance is far smaller
        // than 0.2, so "0:2" and "0:2-" stay apart.
        foreach (var (seat, slot, nearer) in from s in new[] { 0, 1 } from c in Enumerable.Range(0, 4) from n in new[] { 0f, 0.2f } select (s, c, n))
        {
            if (Near(at, table.SlotPlace(seat, slot, nearer)))
            {
                return $"{seat}:{slot}" + (nearer > 0 ? "-" : "");
            }
        }

        // The button is on the canvas and the finger in the world, so they are compared on screen,
        // within 2 units. A position that fits nothing is returned as text, which makes the failed
        // comparison show where the finger was.
        var call = tutorial.Host.ScreenCenterOf(tutorial.Find("TolvoButton"));
        var onScreen = Camera.main!.WorldToScreenPoint(at);
        return Vector2.Distance(call, new Vector2(onScreen.X, onScreen.Y)) < 2 ? "call" : $"elsewhere {at}";
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.001f;
}
