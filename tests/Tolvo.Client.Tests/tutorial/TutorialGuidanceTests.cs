/*
 * Checks how the tutorial guides the learner, by driving the real scenes through TutorialFixture
 * and reading back sprites, texts and active objects by name. Every test builds its own fixture,
 * plays or deals to the moment it needs, acts, and lets host time pass before it asserts. Delays
 * are therefore part of what is tested: a check made too early or too late sees a different table.
 */
using Project.Managers;
using Project.Scenes;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using Tutorial;

namespace Tolvo.Client.Tests.tutorial;

/// <summary>The tutorial agrees with the match and guides: the same starting cards, hints after a wrong tap, the wrong burn shown, the totals, and Escape asking first.</summary>
public class TutorialGuidanceTests
{
    [Fact]
    public void The_two_cards_shown_at_the_deal_lie_where_a_match_shows_its_starting_cards()
    {
        var tutorial = new TutorialFixture();
        tutorial.Deal();
        tutorial.Host.RunFor(1);

        // The middle digit of a card's name is its slot, so this collects, in slot order, the
        // learner's cards whose sprite is not the back.
        var shown = Enumerable.Range(0, 4).Where(slot => tutorial.SpriteOf($"0{slot}0") != tutorial.Tutorial.cardBack).ToList();
        var tutorialPlaces = shown.Select(slot => Quadrant(TutorialScene.SlotPlaces[slot]));
        // The match shows slots 0 and 3 of its own layout.
        var matchPlaces = new[] { 0, 3 }.Select(slot => Quadrant(GameScene.SlotPlaces[slot]));
        // The scenes have their own slot numbers and coordinates, so only the quadrants are
        // compared. Order counts too: the first shown slot must match the match's slot 0 and the
        // second its slot 3.
        Assert.Equal(matchPlaces, tutorialPlaces);
    }

    [Fact]
    public void A_tap_the_step_does_not_take_gets_a_short_hint_and_changes_nothing()
    {
        var tutorial = new TutorialFixture();
        tutorial.PlayTo(1);
        var info = tutorial.Info;
        // Step 1 waits for the top-left card "000", so "030" is a real card but the wrong one.
        tutorial.Host.Tap("030");
        tutorial.Host.StepFrames(2);

        Assert.True(tutorial.IsShown("TapHint"));
        Assert.Equal(TutorialManager.CARD_HINT, tutorial.Find("TapHint").GetComponentInChildren<Text>()!.text);
        Assert.Equal((1, info), (tutorial.Step, tutorial.Info));
        tutorial.Host.RunFor(TutorialManager.HINT_SECONDS + 0.2);
        Assert.False(tutorial.IsShown("TapHint"));
    }

    [Fact]
    public void The_wrongly_burned_card_shows_its_face_at_the_open_card_and_turns_back_in_its_slot()
    {
        var tutorial = new TutorialFixture();
        tutorial.PlayTo(20);
        tutorial.Press("BurnButton");
        // Press does not wait for the table, so 2.9 seconds lands while the face is still up; the
        // 3 seconds after it reach past the turn back.
        tutorial.Host.RunFor(2.9);
        Assert.Same(tutorial.Face(2), tutorial.SpriteOf("030"));

        tutorial.Host.RunFor(3);
        Assert.Same(tutorial.Tutorial.cardBack, tutorial.SpriteOf("030"));
    }

    [Fact]
    public void The_end_shows_both_totals_with_the_penalty_and_the_ribbon_clear_of_the_way_back()
    {
        var tutorial = new TutorialFixture();
        // No script entry has step 22, so this plays every entry and returns once "TutorialDone"
        // is there.
        tutorial.PlayTo(22);
        tutorial.Host.RunFor(1);

        Assert.True(tutorial.IsShown("TutorialTotals"));
        Assert.Equal("Your total: 8 (3 in cards +5 wrong burn)\nOpponent: 27. The lowest total wins: you do.", tutorial.Find("Totals").GetComponent<Text>()!.text);
        tutorial.Host.Enter();
        var items = tutorial.Host.Render().Items.ToArray();
        // Last throws when an object drew nothing, so a missing ribbon or button fails the test
        // too.
        var ribbon = items.Last(item => item.Source == tutorial.Find("Ribbon")).Rect;
        var back = items.Last(item => item.Source == tutorial.Find("BackToMenu")).Rect;
        Assert.False(ribbon.Overlaps(back), $"The ribbon {ribbon} covers the button {back}.");
    }

    [Fact]
    public void Escape_asks_before_leaving_and_a_second_escape_stays()
    {
        var tutorial = new TutorialFixture();
        tutorial.PlayTo(5);
        tutorial.Host.Press(KeyCode.Escape);
        tutorial.Host.StepFrames(2);
        Assert.True(tutorial.IsShown("TutorialQuit"));
        Assert.Equal(SceneList.TUTORIAL, SceneManager.GetActiveScene()!.name);

        tutorial.Host.Press(KeyCode.Escape);
        tutorial.Host.StepFrames(2);
        Assert.False(tutorial.IsShown("TutorialQuit"));
        Assert.True(tutorial.IsShown("TutorialManager"));
    }

    private static (bool Left, bool Top) Quadrant(System.Numerics.Vector3 place) => (place.X < 0, place.Y > 0);
}
