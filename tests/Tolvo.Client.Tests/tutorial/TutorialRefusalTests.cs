/*
 * Checks that input a step does not expect leaves the tutorial as it was. Most tests settle the
 * table at a step, take a Snapshot, act wrongly, let host time pass and compare a second Snapshot
 * with the first. The double-tap test instead plays two fixtures side by side and compares their
 * ends. What Snapshot leaves out is invisible to these tests, so a new piece of tutorial state has
 * to be added there to be guarded.
 */
using System.Numerics;
using Project.Managers;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;

namespace Tolvo.Client.Tests.tutorial;

/// <summary>Touches and buttons the step does not expect change nothing; nor does a second tap while a reaction plays.</summary>
public class TutorialRefusalTests
{
    /// <summary>
    /// Pairs of a step and the name of an object that step does not take. At step 10, for instance,
    /// the finger is on "121", so the opponent's other slots are tried as well as "020", the same
    /// slot on the learner's side.
    /// </summary>
    public static TheoryData<int, string> WrongTaps => new()
    {
        { 0, "000" },
        { 0, "OpenDeck" },
        { 1, "010" },
        { 1, "020" },
        { 1, "030" },
        { 1, "101" },
        { 1, "Throw" },
        { 3, "000" },
        { 4, "030" },
        { 10, "101" },
        { 10, "111" },
        { 10, "131" },
        { 10, "020" },
        { 13, "101" },
        { 13, "111" },
        { 13, "131" },
        { 17, "030" },
        { 18, "Exchange" },
        { 19, "020" },
        { 19, "ClosedDeckCard" },
    };

    [Theory]
    [MemberData(nameof(WrongTaps))]
    public void A_tap_the_step_does_not_expect_is_ignored(int step, string tap)
    {
        var tutorial = new TutorialFixture();
        // Settling matters: a card still moving would change the snapshot by itself and look like
        // a reaction to the tap.
        tutorial.SettleAt(step);
        var before = Snapshot(tutorial);
        // The tap differs from the script's entry, so Press does not count it as played.
        tutorial.Press(tap);
        tutorial.Host.RunFor(5);
        Assert.Equal(before, Snapshot(tutorial));
    }

    [Theory]
    [InlineData(0, 0.2f, 0.2f)]
    [InlineData(3, -2.4f, 3.6f)]
    [InlineData(16, 1.2f, -1.2f)]
    public void A_tap_on_the_bare_table_is_ignored(int step, float x, float y)
    {
        var tutorial = new TutorialFixture();
        tutorial.SettleAt(step);
        var before = Snapshot(tutorial);
        tutorial.Host.TapWorld(new Vector3(x, y, 0));
        tutorial.Host.RunFor(5);
        Assert.Equal(before, Snapshot(tutorial));
    }

    /// <summary>
    /// Many of these steps lie just before or after one that takes the button: Throw serves step 6,
    /// so OnThrow is tried at 5 and 7.
    /// </summary>
    public static TheoryData<int, string> WrongButtons => new()
    {
        { 1, nameof(Tutorial.TutorialManager.OnExchange) },
        { 4, nameof(Tutorial.TutorialManager.OnExchange) },
        { 5, nameof(Tutorial.TutorialManager.OnThrow) },
        { 7, nameof(Tutorial.TutorialManager.OnThrow) },
        { 13, nameof(Tutorial.TutorialManager.OnThrow) },
        { 17, nameof(Tutorial.TutorialManager.OnBurn) },
        { 19, nameof(Tutorial.TutorialManager.OnBurn) },
    };

    [Theory]
    [MemberData(nameof(WrongButtons))]
    public void A_table_button_pressed_at_a_step_it_does_not_serve_does_nothing(int step, string handler)
    {
        var tutorial = new TutorialFixture();
        tutorial.SettleAt(step);
        var before = Snapshot(tutorial);
        // Calling the handler by reflection passes by the button, so the handler itself must
        // refuse the call, whether or not its button can be tapped. GetMethod finds it only while
        // it is public, and the null argument list means it takes no parameters.
        typeof(Tutorial.TutorialManager).GetMethod(handler)!.Invoke(tutorial.Tutorial, null);
        tutorial.Host.RunFor(5);
        Assert.Equal(before, Snapshot(tutorial));
    }

    [Fact]
    public void A_touch_on_the_open_deck_marker_is_handed_on_but_matches_no_rule()
    {
        var tutorial = new TutorialFixture();
        tutorial.SettleAt(3);
        var before = Snapshot(tutorial);
        var table = tutorial.Tutorial;
        // The marker goes straight to hitManager, so the result does not depend on which object a
        // tap at that place would hit.
        table.StartCoroutine(table.hitManager(table.openDeckPosition!));
        tutorial.Host.RunFor(2);
        Assert.Equal(before, Snapshot(tutorial));
    }

    // Each taps twice, a few frames apart, while the first tap's reaction is still playing: the
    // same place again, or (at 16) already the card the next step will ask for. The action panel
    // goes at the first press of Throw or Burn, so those cannot be pressed twice.
    [Theory]
    [InlineData(0, TutorialFixture.FINGER, null)]
    [InlineData(2, "Exchange", null)]
    [InlineData(4, TutorialFixture.FINGER, null)]
    [InlineData(7, TutorialFixture.FINGER, null)]
    [InlineData(8, "ClosedDeckCard", null)]
    [InlineData(10, TutorialFixture.FINGER, null)]
    [InlineData(14, TutorialFixture.FINGER, null)]
    [InlineData(16, TutorialFixture.FINGER, "010")]
    public void A_second_tap_while_the_reaction_plays_is_ignored(int step, string tap, string? second)
    {
        var once = new TutorialFixture();
        var twice = new TutorialFixture();
        once.PlayTo(step);
        twice.PlayTo(step);
        // Read before the first tap, since the reaction may move or remove the finger. It is null
        // at steps 2 and 8, where the second tap goes by name instead.
        var aim = twice.Finger;
        once.Press(tap);
        once.Host.StepFrames(4);
        twice.Press(tap);
        if (second is null && aim is { } place)
        {
            twice.Host.TapWorld(place);
        }
        else
        {
            twice.Host.Tap(second ?? tap);
        }

        once.Host.RunFor(8);
        twice.Host.RunFor(8);
        Assert.Equal(Snapshot(once), Snapshot(twice));
    }

    /// <summary>Everything a learner can see of the script and the table, rounded so equal tables compare equal.</summary>
    private static string Snapshot(TutorialFixture tutorial)
    {
        // GameObject lookups are static and the double-tap test keeps two hosts alive, so this
        // fixture's host is entered first.
        tutorial.Host.Enter();
        var table = tutorial.Tutorial;
        // Sorting by name and then depth makes the text independent of the order in which the tag
        // lookup returns cards.
        var cards = from tag in new[] { TolvoManager.OWN_CARD, TolvoManager.OTHERS_CARD, TolvoManager.OPEN_DECK, TolvoManager.CLOSED_DECK }
                    from card in GameObject.FindGameObjectsWithTag(tag)
                    let sprite = card.GetComponent<SpriteRenderer>()
                    let at = card.transform.position
                    orderby card.name, at.Z
                    select $"{card.name} {card.tag} {card.transform.parent?.gameObject.name} {sprite?.sprite?.Name} {sprite?.color} {at.X:0.00},{at.Y:0.00},{at.Z:0.00} {card.transform.lossyScale.X:0.000}";
        // "TapHint" is not in this list, so the hint a wrong tap brings up does not count as a
        // change.
        var shown = new[] { "ThrowBurnButton", "BurnButton", "StartButton", "TolvoButton", "BlurBackground", "BlackKingInfo", "TutorialDone" }.Where(tutorial.IsShown);
        return string.Join("\n", new[]
        {
            $"step {table.tutorialState} case {table.startButtonCase} selected {table.selectedCards.Count}",
            $"{tutorial.Title} | {tutorial.Info}",
            $"finger {tutorial.Finger}",
            "shown " + string.Join(",", shown),
        }.Concat(cards));
    }
}
