/*
 * Plays the scripted tutorial up to a step, performs the next action and compares the table before
 * and after. TutorialFixture does the driving: PlayTo stops at a step, PlayNext carries out one
 * action, and Press with RunFor lets a test look inside an animation. A card's name and tag tell
 * where it lies, not which card it is, and they change hands in an exchange. The tests therefore
 * keep object references from before the action and compare those afterwards. Faces are indices
 * into the tutorial's fixed list of cards.
 */
using System.Numerics;
using Project.Managers;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using Tutorial;

namespace Tolvo.Client.Tests.tutorial;

/// <summary>What each expected action does to the table: the exchanges, throws, looks, burns and the call.</summary>
public class TutorialActionTests
{
    /// <summary>
    /// Serves as object name and as tag. The card beneath the top one keeps the tag but is renamed,
    /// so a search by tag can return both.
    /// </summary>
    private const string OPEN = TolvoManager.OPEN_DECK;

    [Fact]
    public void The_exchange_puts_the_ace_face_down_in_the_top_left_slot_and_the_old_card_on_the_pile()
    {
        var tutorial = new TutorialFixture();
        tutorial.PlayTo(1);

        // The step asks for a card first: no button is lit until it is chosen.
        Assert.Equal(Buttons(false, false, false), Pattern(tutorial));
        tutorial.PlayTo(2);
        Assert.Equal(Buttons(false, true, false), Pattern(tutorial));
        // Both references are taken before the exchange, since afterwards the name 000 belongs to
        // the ace and the open deck's name to the card it replaced.
        var ace = tutorial.Tutorial.selectedCards[0];
        var dealtOpenCard = tutorial.Find(OPEN);
        Assert.Equal(TutorialManager.HighlightColour, tutorial.Find("000").GetComponent<SpriteRenderer>()!.color);

        tutorial.PlayTo(3);
        var table = tutorial.Tutorial;
        Assert.Same(ace, table.Card(0, 0));
        Assert.Equal(("000", TolvoManager.OWN_CARD), (ace.name, ace.tag));
        Assert.Same(table.cardBack, tutorial.SpriteOf("000"));
        // The ace now hangs in a slot, so its size is read with the parents' scales applied;
        // localScale alone would leave them out.
        Assert.Equal(0.108f, ace.transform.lossyScale.X, 0.001f);
        Assert.Same(tutorial.Face(1), tutorial.SpriteOf(OPEN));
        Assert.Null(tutorial.Find(OPEN).transform.parent);
        // The pile keeps its former top card as the one below, under a new name.
        Assert.Same(dealtOpenCard, table.openDeckBelow);
        Assert.Equal(TolvoManager.OPEN_DECK_BELOW, dealtOpenCard.name);
        Assert.False(tutorial.IsShown("ThrowBurnButton"));
        Assert.Empty(table.selectedCards);
    }

    [Fact]
    public void Taking_the_open_card_swaps_it_with_the_top_right_card()
    {
        var tutorial = new TutorialFixture();
        tutorial.PlayTo(4);
        var taken = tutorial.Find(OPEN);
        tutorial.Host.RunFor(1);
        // One second after step 4 is reached the chosen card has grown to 0.2; the exchange must
        // bring it back to 0.108.
        Assert.Equal(0.2f, taken.transform.localScale.X, 0.01f);
        var topRight = tutorial.Find("020");

        tutorial.PlayTo(5);
        var table = tutorial.Tutorial;
        Assert.Same(taken, table.Card(0, 2));
        Assert.Equal(("020", TolvoManager.OWN_CARD), (taken.name, taken.tag));
        Assert.Same(table.cardBack, tutorial.SpriteOf("020"));
        Assert.Equal(0.108f, taken.transform.lossyScale.X, 0.001f);
        // The card given away takes over name, tag and the openDeck reference, and leaves its
        // slot's parent, so later searches for the open card find it.
        Assert.Same(topRight, table.openDeck);
        Assert.Equal((OPEN, OPEN), (topRight.name, topRight.tag));
        Assert.Null(topRight.transform.parent);
        Assert.Same(tutorial.Face(5), tutorial.SpriteOf(OPEN));
        // Face 0 is the card dealt open at the start. It still lies beneath, because the taken
        // card left the pile before the other arrived.
        Assert.Same(tutorial.Face(0), table.openDeckBelow!.GetComponent<SpriteRenderer>()!.sprite);
    }

    /// <summary>
    /// Pairs the step at which a drawn card waits to be thrown with the index of its face.
    /// </summary>
    [Theory]
    [InlineData(6, 4)]
    [InlineData(9, 7)]
    [InlineData(12, 9)]
    public void A_thrown_power_card_lands_face_up_on_the_pile(int step, int face)
    {
        var tutorial = new TutorialFixture();
        tutorial.PlayTo(step);
        Assert.Same(tutorial.Face(face), tutorial.SpriteOf(TolvoManager.CLOSED_DECK_CARD));

        tutorial.PlayNext();
        Assert.Equal(step + 1, tutorial.Step);
        Assert.Same(tutorial.Face(face), tutorial.SpriteOf(OPEN));
        Assert.Equal(0.108f, tutorial.Find(OPEN).transform.localScale.X, 0.001f);
        // For steps 6 and 9 the look at 7 and 10 comes next, and the closed card returns when that
        // look is over.
        Assert.False(tutorial.IsShown(TolvoManager.CLOSED_DECK_CARD));
        Assert.False(tutorial.IsShown("ThrowBurnButton"));
    }

    [Theory]
    [InlineData(7, "010", 6)]
    [InlineData(10, "121", 8)]
    public void A_look_shows_the_card_for_three_seconds_then_turns_it_back(int step, string card, int face)
    {
        var tutorial = new TutorialFixture();
        tutorial.PlayTo(step);
        tutorial.Press(TutorialFixture.FINGER);

        // Samples at about 1, 3.5 and 4.5 seconds after the press. The face must show at the first
        // two and the back at the third, so the card turns between 3.5 and 4.5 seconds, and the
        // step moves on no earlier than that.
        tutorial.Host.RunFor(1);
        Assert.Same(tutorial.Face(face), tutorial.SpriteOf(card));
        tutorial.Host.RunFor(2.5);
        Assert.Same(tutorial.Face(face), tutorial.SpriteOf(card));
        Assert.Equal(step, tutorial.Step);
        tutorial.Host.RunFor(1);
        Assert.Same(tutorial.Tutorial.cardBack, tutorial.SpriteOf(card));
        Assert.Equal(step + 1, tutorial.Step);
        Assert.True(tutorial.IsShown(TolvoManager.CLOSED_DECK_CARD));
    }

    [Fact]
    public void The_blind_exchange_takes_the_red_king_and_gives_the_top_right_card_away()
    {
        var tutorial = new TutorialFixture();
        tutorial.PlayTo(14);
        var king = tutorial.Find("121");
        var given = tutorial.Find("020");
        tutorial.PlayNext();

        var table = tutorial.Tutorial;
        Assert.Same(king, table.Card(0, 2));
        Assert.Equal(("020", TolvoManager.OWN_CARD), (king.name, king.tag));
        Assert.Same(given, table.Card(1, 2));
        Assert.Equal(("121", TolvoManager.OTHERS_CARD), (given.name, given.tag));
        Assert.All(new[] { king, given }, card =>
        {
            // White leaves a sprite untinted, so no highlight remains on either card.
            Assert.Equal(Color.white, card.GetComponent<SpriteRenderer>()!.color);
            Assert.Same(table.cardBack, card.GetComponent<SpriteRenderer>()!.sprite);
        });
        Assert.True(tutorial.IsShown("BlurBackground") && tutorial.IsShown("BlackKingInfo") && tutorial.IsShown("StartButton"));
        // The info text is white while the blurred page is up and must return to the label colour
        // when the page closes.
        Assert.Equal(Color.white, table.stepInfo!.color);
        // The same StartButton ends several pauses, told apart by this number: 1 here, 2 after the
        // wrong burn and 3 after the call.
        Assert.Equal(1, table.startButtonCase);

        tutorial.PlayNext();
        Assert.False(tutorial.IsShown("BlurBackground") || tutorial.IsShown("BlackKingInfo"));
        Assert.Equal(TutorialManager.LabelColour, table.stepTitle!.color);
        Assert.Equal(TutorialManager.LabelColour, table.stepInfo.color);
    }

    [Fact]
    public void The_right_burn_sends_the_drawn_six_and_the_bottom_left_six_to_the_pile()
    {
        var tutorial = new TutorialFixture();
        tutorial.PlayTo(18);

        // "Now click on 'Burn'": Burn alone is lit.
        Assert.Equal(Buttons(false, false, true), Pattern(tutorial));
        tutorial.PlayNext();

        var table = tutorial.Tutorial;
        // Child 1 of the zone is the slot that held card 010. It is left empty, not refilled, and
        // is checked again at step 22.
        Assert.Equal(0, table.playerZones[0].GetChild(1).childCount);
        // Two cards reach the pile in one burn: face 6, from the slot, ends on top and face 10,
        // the drawn one, directly below.
        Assert.Same(tutorial.Face(6), tutorial.SpriteOf(OPEN));
        Assert.Same(tutorial.Face(10), table.openDeckBelow!.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Equal((TolvoManager.OPEN_DECK_BELOW, OPEN), (table.openDeckBelow.name, table.openDeckBelow.tag));
        // Two objects carry the tag at this point, so the name has to single out the top card.
        Assert.Single(GameObject.FindGameObjectsWithTag(OPEN), card => card.name == OPEN);
        Assert.True(tutorial.IsShown(TolvoManager.CLOSED_DECK_CARD));
        tutorial.PlayTo(22);
        Assert.Equal(0, table.playerZones[0].GetChild(1).childCount);
    }

    [Fact]
    public void The_wrong_burn_glides_to_the_pile_and_back_with_the_sound_the_mark_and_the_warning()
    {
        var tutorial = new TutorialFixture();
        tutorial.PlayTo(20);
        var card = tutorial.Find("030");
        // Slot and pile positions are noted before the press, because the card travels between
        // them and must end under the same parent.
        var slot = card.transform.parent!;
        var open = tutorial.Find(OPEN).transform.position;
        var host = tutorial.Host;
        tutorial.Press("BurnButton");
        var pressedAt = host.Game.Clock.Ticks;
        Assert.True(host.RunUntil(() => host.SoundsPlayed.Any(play => play.Clip == "WrongBurn"), 60 * 4));
        var soundAt = host.Game.Clock.Ticks;
        Assert.InRange(Seconds(host.Game.Clock.Ticks - pressedAt), 2.1, 2.4);
        // On the open card, but for the first step of the glide back, taken in the same frame.
        Assert.InRange(Vector2.Distance(new Vector2(open.X, open.Y), new Vector2(card.transform.position.X, card.transform.position.Y)), 0, 0.03f);
        Assert.Equal(Vector3.Zero, tutorial.Tutorial.wrongBurnMark!.transform.position);

        // 2.4 seconds after the sound the card is home but the old text still stands. Another 0.7
        // makes 3.1, inside the 3 to 3.2 checked below, and by then the warning has replaced it.
        host.RunFor(2.4);
        Assert.Equal(slot.position, card.transform.position);
        Assert.Equal("Now Tap on Burn. Let's see what happens!", tutorial.Info);
        host.RunFor(0.7);
        Assert.Equal("Always be careful while burning. There is 5 point penalty for wrong burn", tutorial.Info);
        Assert.InRange(Seconds(host.Game.Clock.Ticks - soundAt), 3, 3.2);
        Assert.Equal((21, 2), (tutorial.Step, tutorial.Tutorial.startButtonCase));
        Assert.Equal(("030", TolvoManager.OWN_CARD), (card.name, card.tag));
        Assert.Same(slot, card.transform.parent);
        Assert.True(tutorial.IsShown("StartButton"));

        tutorial.PlayNext();
        // The mark outlives the warning and is destroyed by the next action.
        Assert.False(GameObject.Exists(tutorial.Tutorial.wrongBurnMark));
    }

    [Fact]
    public void The_call_turns_the_learners_cards_over_one_after_another()
    {
        var tutorial = new TutorialFixture();
        tutorial.PlayTo(21);
        tutorial.PlayNext();
        Assert.True(tutorial.IsShown("TolvoButton"));
        tutorial.Press(TutorialFixture.FINGER);

        Assert.False(tutorial.IsShown("TolvoButton"));
        Assert.Null(tutorial.Finger);
        // At 0.6 seconds the first card is over and the second is not; at 1.8 all three are. Slot
        // 010 is missing from the list because its card was burnt earlier.
        tutorial.Host.RunFor(0.6);
        Assert.Same(tutorial.Face(3), tutorial.SpriteOf("000"));
        Assert.Same(tutorial.Tutorial.cardBack, tutorial.SpriteOf("020"));
        tutorial.Host.RunFor(1.2);
        Assert.Equal([tutorial.Face(3), tutorial.Face(8), tutorial.Face(2)], new[] { "000", "020", "030" }.Select(tutorial.SpriteOf));
        Assert.Equal("Others players get one more turn & then all cards are revealed", tutorial.Info);
        Assert.True(tutorial.IsShown("StartButton"));
        Assert.Equal(3, tutorial.Tutorial.startButtonCase);
    }

    private static bool[] Buttons(params bool[] interactable) => interactable;

    /// <summary>
    /// Reads the lit state in the order Throw, Exchange, Burn; the arguments of Buttons must follow
    /// the same order.
    /// </summary>
    private static bool[] Pattern(TutorialFixture tutorial) =>
        [.. new[] { "Throw", "Exchange", "Burn" }.Select(name => tutorial.Find(name).GetComponent<Button>()!.interactable)];

    /// <summary>
    /// The cast keeps the fraction: one and a half seconds of ticks would otherwise divide to 1.
    /// </summary>
    private static double Seconds(long ticks) => ticks / (double)Clock.TicksPerSecond;
}
