/*
 * Checks the opening of the tutorial, from the tap on StartButton to step 0 of the script, and the
 * cards that the script relies on. Most tests let TutorialFixture.Deal finish the deal and then
 * inspect zones, slots and sprites; the timing test taps StartButton itself so that it can stop
 * halfway. The last test needs no scene: it reads TutorialScene.ScriptCards directly and holds
 * each listed entry to the ranks its role allows.
 */
using System.Numerics;
using Project.Managers;
using Project.Scenes;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.tutorial;

/// <summary>The fixed deal, the learner's first look at two cards, and the ready step that opens the script.</summary>
public class TutorialDealTests
{
    [Fact]
    public void The_deal_names_and_tags_every_card_by_seat_and_slot()
    {
        var tutorial = new TutorialFixture();
        tutorial.Deal();
        var table = tutorial.Tutorial;

        Assert.Equal(["0", "1"], table.playerZones.Select(zone => zone.gameObject.name));
        Assert.Equal([new Vector3(0, -2.4f, 0), new Vector3(0, 1.88f, 0)], table.playerZones.Select(zone => zone.position));
        Assert.Equal(["You", "Opponent"], table.playerZones.Select(zone => zone.GetChild(5).GetComponent<WorldText>()!.text));
        // The first digit is the seat and the second the slot, while the third repeats the seat:
        // 121 is seat 1, slot 2.
        string[] expected = ["000", "010", "020", "030", "101", "111", "121", "131"];
        Assert.Equal(expected, from seat in new[] { 0, 1 } from slot in Enumerable.Range(0, 4) select table.Card(seat, slot).name);
        Assert.All(Enumerable.Range(0, 4), slot => Assert.Equal(TolvoManager.OWN_CARD, table.Card(0, slot).tag));
        Assert.All(Enumerable.Range(0, 4), slot => Assert.Equal(TolvoManager.OTHERS_CARD, table.Card(1, slot).tag));
        // Subtracting '0' turns a digit character into its number, so 121 is compared with child 2
        // of zone 1. Children 0 to 3 of a zone are its card slots.
        Assert.All(expected, name => Assert.Equal(table.playerZones[name[0] - '0'].GetChild(name[1] - '0').position, tutorial.Find(name).transform.position));

        var open = tutorial.Find(TolvoManager.OPEN_DECK);
        Assert.Equal(new Vector3(0.5f, -0.3f, -0.11f), open.transform.position);
        Assert.Same(tutorial.Face(0), tutorial.SpriteOf(TolvoManager.OPEN_DECK));
        Assert.Equal(-0.11f, table.openDeckHeight);
        Assert.Equal(TolvoManager.CLOSED_DECK, table.closedDeck!.tag);
        Assert.Equal(TolvoManager.OPEN_DECK_POSITION, table.openDeckPosition!.tag);
    }

    [Fact]
    public void Only_the_two_bottom_cards_show_until_the_learner_is_ready()
    {
        var tutorial = new TutorialFixture();
        tutorial.Deal();
        var back = tutorial.Tutorial.cardBack;
        // Looks the sprites up anew at each call, so one list serves before and after the ready
        // tap.
        Sprite?[] Shown() => [.. new[] { "000", "010", "020", "030", "101", "111", "121", "131" }.Select(tutorial.SpriteOf)];

        Assert.Equal([tutorial.Face(1), back, back, tutorial.Face(2), back, back, back, back], Shown());
        Assert.Equal("Click 'Ready to Play' to begin...", tutorial.Info);
        Assert.False(tutorial.IsShown(TolvoManager.CLOSED_DECK_CARD));

        tutorial.Host.Tap("ReadyToPlay");
        tutorial.Host.RunFor(1);
        Assert.All(Shown(), sprite => Assert.Same(back, sprite));
        Assert.False(tutorial.IsShown("ReadyToPlay"));
        // Once the learner is ready, child 4 is active in the learner's zone and inactive in the
        // opponent's.
        Assert.True(tutorial.Tutorial.playerZones[0].GetChild(4).gameObject.activeSelf);
        Assert.False(tutorial.Tutorial.playerZones[1].GetChild(4).gameObject.activeSelf);
        var closed = tutorial.Find(TolvoManager.CLOSED_DECK_CARD);
        Assert.Equal((TolvoManager.CLOSED_DECK, new Vector3(-0.5f, -0.3f, -0.1f)), (closed.tag, closed.transform.position));
        Assert.Equal(0, tutorial.Step);
    }

    [Fact]
    public void Each_card_is_dealt_after_the_one_before_has_landed()
    {
        var tutorial = new TutorialFixture();
        tutorial.Host.Tap("StartButton");

        // A quarter of a second per card: eight cards take about two seconds, then the open card.
        tutorial.Host.RunFor(1);
        var table = tutorial.Tutorial;
        var dealt = table.playerZones.Sum(zone => Enumerable.Range(0, 4).Count(slot => zone.GetChild(slot).childCount > 0));
        // One second at a quarter second per card gives four cards; a fifth may already be in its
        // slot.
        Assert.InRange(dealt, 4, 5);
        Assert.False(tutorial.IsShown(TolvoManager.OPEN_DECK));
        // 2.3 seconds in all, just past the two that eight cards need.
        tutorial.Host.RunFor(1.3);
        Assert.True(tutorial.IsShown(TolvoManager.OPEN_DECK));
    }

    /// <summary>
    /// Holds an index into the script's cards, the ranks allowed there, and whether the card must
    /// be a red one. Entry 2 accepts any rank but 6; it is the card in slot 030, which the action
    /// tests burn wrongly.
    /// </summary>
    public static TheoryData<int, int[], bool> Roles => new()
    {
        { 2, [1, 2, 3, 4, 5, 7, 8, 9, 10, 11, 12, 13], false },
        { 3, [1], false },
        { 4, [7, 8], false },
        { 6, [6], false },
        { 7, [9, 10], false },
        { 8, [13], true },
        { 9, [11, 12], false },
        { 10, [6], false },
    };

    [Theory]
    [MemberData(nameof(Roles))]
    public void The_faces_have_the_ranks_the_instructions_name(int entry, int[] ranks, bool red)
    {
        var card = TutorialScene.ScriptCards[entry];
        Assert.Contains(CardCodes.Rank(card), ranks);
        // Red is checked through the card's value, which must be 0, and not through its suit.
        // False means that the colour goes unchecked, not that the card must be black.
        if (red)
        {
            Assert.Equal(0, CardCodes.Value(card));
        }
    }
}
