/*
 * Checks the drawn rectangles of the table and of the score panel for overlaps and overruns. Each
 * test deals with the widest names, brings up what can crowd the screen, runs a few frames and
 * renders, then looks up the rectangles by the game object that drew them. AssertApart compares
 * named rectangles pair by pair, and Inside tests containment with a small tolerance. Pairs that
 * are meant to cover one another are left out of the comparisons, so a new element has to be added
 * to the right groups to be checked at all.
 */
using System.Numerics;
using Project.Managers;
using Tolvo.Engine;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.match;

/// <summary>
/// The table at 540 × 960 with every seat's marks up, the longest names the server passes on, a
/// drawn card held up with the looking mark on it, and every button of both bands shown, checked on the render list: zones,
/// decks and buttons keep clear of each other and of the screen's edges, names stay on their plates.
/// </summary>
public class TableScreenLayoutTests
{
    private const string LongestServerName = "WWWWWWWWWWWWWWWWWWWWWWWW";

    /// <summary>
    /// These buttons are compared with the table and with PowerUI but not with one another, so an
    /// overlap within the row goes unreported.
    /// </summary>
    private static readonly string[] ActionRow = ["ReadyToPlay", "TolvoButton", "BurnButton", "Throw", "Exchange", "Burn"];

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Zones_names_decks_and_buttons_keep_clear_of_each_other(int players)
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: players, names: [.. Enumerable.Repeat(LongestServerName, players)]));
        var manager = table.Table;
        foreach (var zone in manager.playerZones)
        {
            // Children 4 and 7 are marks that are not up by themselves after a deal; child 5, used
            // further down, holds the player's name.
            foreach (var child in new[] { 4, 7 })
            {
                zone.GetChild(child).gameObject.SetActive(true);
            }

            zone.Find(TolvoManager.TOLVO_MODE)!.gameObject.SetActive(true);
        }

        manager.InstantiateClosedDeckCard();
        manager.closedDeckCard!.transform.localScale = new Vector3(manager.enlargeCardScale, manager.enlargeCardScale, 1);
        // One unit away in Z from the deck, at the same X and Y, so the mark lies over the held
        // card.
        var glasses = Component.Instantiate(manager.glassesTemplate!, manager.closedDeckVector with { Z = manager.closedDeckVector.Z - 1 });
        foreach (var control in new[] { manager.tolvoButton, manager.burnButton, manager.powerUI, manager.cardManager!.throwBurnButton })
        {
            control!.SetActive(true);
        }

        table.Host.StepFrames(3);
        table.Host.Enter();
        var items = table.Host.Render().Items.ToArray();
        var view = new Rect(0, 0, Screen.width, Screen.height);
        // A source can draw several items, and the last one counts. Last throws when there is
        // none, so an element that is not drawn fails the test too.
        Rect Drawn(GameObject source) => items.Last(c => c.Source == source).Rect;

        var plates = manager.playerZones.Select(z => (Name: "zone " + z.gameObject.name, Rect: Drawn(z.gameObject))).ToArray();
        (string Name, Rect Rect)[] world = [.. plates, ("closed deck", Drawn(manager.closedDeck!)), ("open card", Drawn(manager.openDeck!))];
        // The drawn card is held up over the closed deck it came from.
        (string Name, Rect Rect)[] held = [("held card", Drawn(manager.closedDeckCard)), ("looking mark", Drawn(glasses))];
        var buttons = ActionRow.Append("PowerUI").Append("BackButton").Select(n => (Name: n, Rect: Drawn(table.Find(n)))).ToArray();

        foreach (var (name, rect) in world.Concat(held).Concat(buttons))
        {
            Assert.True(Inside(rect, view), $"{name} at {rect} runs off the screen");
        }

        AssertApart(world, world);
        AssertApart(world.Concat(held).ToArray(), buttons);
        // The closed deck is taken out because the held card covers it on purpose; zones and the
        // open card must still stay clear.
        AssertApart(held, world.Where(w => w.Name != "closed deck").ToArray());
        AssertApart(buttons.Where(b => ActionRow.Contains(b.Name)).ToArray(), buttons.Where(b => b.Name == "PowerUI").ToArray());

        foreach (var zone in manager.playerZones)
        {
            var plate = Drawn(zone.gameObject);
            // Single also fails when a name is missing from the render list or drawn as more than
            // one text item.
            var name = items.Single(c => c.Kind == DrawKind.Text && c.Source == zone.GetChild(5).gameObject);
            Assert.True(Inside(name.Rect, plate), $"'{name.Text}' at {name.Rect} runs off its plate at {plate}");
            foreach (var mark in new[] { zone.GetChild(7).gameObject, zone.Find(TolvoManager.TOLVO_MODE)!.gameObject })
            {
                var drawn = Drawn(mark);
                Assert.True(Inside(drawn, view), $"{mark.name} of zone {zone.gameObject.name} runs off the screen");
                // Marks may stick out of their plate, but not over the name or off the screen.
                Assert.False(drawn.Overlaps(name.Rect), $"{mark.name} of zone {zone.gameObject.name} covers the name");
            }
        }
    }

    [Fact]
    public void Four_score_rows_with_the_longest_names_fit_the_panel_above_its_buttons()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 4, names: [.. Enumerable.Repeat(LongestServerName, 4)]));
        table.Table.EndGameShowLobby(TableFixture.GameEnd([120, 7, 99, 0]));
        table.Host.StepFrames(3);
        table.Host.Enter();
        var items = table.Host.Render().Items.ToArray();
        // Takes panels only, so that a text drawn by the same object is not mistaken for its
        // background.
        Rect Drawn(GameObject source) => items.Last(c => c.Source == source && c.Kind == DrawKind.Panel).Rect;

        var panel = Drawn(table.Table.gameOver!);
        // The sibling index gives each row a name of its own, which AssertApart needs to tell the
        // rows apart.
        var rows = GameObject.FindGameObjectsWithTag(TolvoManager.SCORE_PLAYER).Select(r => (Name: "row " + r.transform.GetSiblingIndex(), Rect: Drawn(r))).ToArray();
        var buttons = new[] { "PlayAgain", "Quit" }.Select(n => (Name: n, Rect: Drawn(table.Find(n)))).ToArray();

        Assert.Equal(4, rows.Length);
        Assert.All(rows.Concat(buttons), r => Assert.True(Inside(r.Rect, panel), $"{r.Name} at {r.Rect} runs off the panel at {panel}"));
        AssertApart(rows, rows);
        AssertApart(rows, buttons);
        var texts = items.Where(c => c.Kind == DrawKind.Text && c.Source!.transform.parent?.CompareTag(TolvoManager.SCORE_PLAYER) == true).ToArray();
        // Four rows with two texts each, the name and the score, make 8; fewer would leave a text
        // unchecked.
        Assert.Equal(8, texts.Length);
        foreach (var text in texts)
        {
            var row = Drawn(text.Source!.transform.parent!.gameObject);
            Assert.True(Inside(text.Rect, row), $"'{text.Text}' at {text.Rect} runs off its row at {row}");
        }
    }

    /// <summary>
    /// Skips pairs with equal names, which lets a list be compared with itself. Names must
    /// therefore be unique, or an overlap between two namesakes would pass unseen.
    /// </summary>
    private static void AssertApart((string Name, Rect Rect)[] these, (string Name, Rect Rect)[] those)
    {
        foreach (var a in these)
        {
            foreach (var b in those.Where(b => b.Name != a.Name))
            {
                Assert.False(a.Rect.Overlaps(b.Rect), $"{a.Name} at {a.Rect} overlaps {b.Name} at {b.Rect}");
            }
        }
    }

    /// <summary>
    /// Allows one unit of overrun on each side, for rounding: in a view from 0 to 540, a rectangle
    /// from -1 to 541 still passes and one starting at -1.5 does not.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 1 && inner.xMax <= outer.xMax + 1 && inner.yMin >= outer.yMin - 1 && inner.yMax <= outer.yMax + 1;
}
