/*
 * Checks what the solitaire table draws: card faces, layout and button colours. The face tests
 * call the name mapping directly, while the others render a headless table and inspect its draw
 * commands, matching them to scene objects by the name of their source. Sprites and Inside are the
 * shared helpers for picking out sprite commands and testing their bounds.
 */
using System.Numerics;
using Project.Scenes;
using SolitaireGame;
using Tolvo.Engine;
using Tolvo.Engine.Rendering;

namespace Tolvo.Client.Tests.SolitairePlay;

public sealed class TableViewTests
{
    /// <summary>
    /// Suits follow one another in blocks of 13: spades from 1, diamonds from 14, clubs from 27,
    /// hearts from 40. C10 is therefore 26 + 10 = 36, and HK is 39 + 13 = 52.
    /// </summary>
    [Theory]
    [InlineData("SA", 1)]
    [InlineData("SK", 13)]
    [InlineData("DA", 14)]
    [InlineData("CA", 27)]
    [InlineData("C10", 36)]
    [InlineData("HA", 40)]
    [InlineData("HK", 52)]
    public void Solitaire_names_map_to_the_online_card_numbers(string cardName, int cardNumber) =>
        Assert.Equal(cardNumber, SolitaireCardFaces.CardNumberOf(cardName));

    /// <summary>
    /// The three rows cover an unknown suit, an ace written as 1 instead of A, and a suit with no
    /// rank.
    /// </summary>
    [Theory]
    [InlineData("X5")]
    [InlineData("H1")]
    [InlineData("H")]
    public void Other_names_are_refused(string cardName) =>
        Assert.Throws<ArgumentException>(() => SolitaireCardFaces.CardNumberOf(cardName));

    [Fact]
    public void A_card_turned_from_the_stock_shows_its_own_face_in_the_frame_it_appears()
    {
        var table = Table.Dealt(RiggedShuffle.Dealing([], "C9", "D9", "H10"));
        table.Host.Enter();
        var press = table.Host.ScreenCenterOf(table.Game.deckButton);
        table.Host.Input.PointerPosition = press;
        table.Host.Input.PointerButtons[0] = true;
        // Presses by hand and runs a single frame. TapStock would run on until the cards settle
        // and could hide a wrong face in the first frame.
        table.Host.Step();
        table.Host.Input.PointerButtons[0] = false;

        var drawn = Sprites(table).Where(c => c.Source?.name == "H10").ToList();
        Assert.Single(drawn);
        Assert.Equal("Card10H", drawn[0].Sprite!.Name);
    }

    [Fact]
    public void The_table_fits_the_view_and_the_stock_group_keeps_clear_of_the_foundations()
    {
        var table = Table.Dealt(seed: 2);
        table.TapStock();
        var view = new Rect(0, 0, 540, 960);

        var sprites = Sprites(table).Where(c => c.Source?.name != "Felt").ToList();
        Assert.All(sprites, c => Assert.True(Inside(view, c.Rect), $"{c.Source?.name} at {c.Rect} leaves the view"));

        var shown = sprites.Where(c => c.Source is { } s && table.Game.tripsOnDisplay.Contains(s.name)).Select(c => c.Rect).ToList();
        var foundations = sprites.Where(c => c.Source?.transform.parent?.name.StartsWith("Top", StringComparison.Ordinal) == true).Select(c => c.Rect).ToList();
        // The exact counts keep the overlap check meaningful, because it would pass on an empty
        // list.
        Assert.Equal(3, shown.Count);
        Assert.Equal(4, foundations.Count);
        Assert.DoesNotContain(shown, s => foundations.Exists(f => f.Overlaps(s)));

        // The longest pile a game can hold: six face-down cards under a king-to-ace run.
        table.Host.Enter();
        var camera = Camera.main!;
        // Six cards and a run of 13 make 19, so the last card lies 18 steps of 0.3, or 5.4 units,
        // below the first. Half a card's height then gives its lower edge.
        var lowest = SolitaireScene.TableauY - (18 * 0.3f) - (table.Card(table.Game.bottoms[0][0]).GetComponent<SpriteRenderer>()!.bounds.height / 2);
        var button = table.Host.ScreenCenterOf(GameObject.Find("NewGame")!);
        // Twice the orthographic size is the visible height in world units, so this adds 36 of the
        // view's 960 units to the button's centre.
        var buttonTop = camera.ScreenToWorldPoint(new Vector3(button, 0)).Y + (36f / 960f * camera.orthographicSize * 2);
        Assert.True(lowest > buttonTop + 1, $"a full pile reaches {lowest}, the button {buttonTop}");
    }

    [Fact]
    public void The_new_game_button_lights_up_under_the_pointer_and_darkens_when_pressed()
    {
        var table = Table.Dealt(seed: 2);
        float Brightness()
        {
            // Renders afresh on each call and takes the last panel drawn for the button; the sum
            // of its three colour channels serves as brightness.
            var colour = table.Host.Render().Items.ToArray().Last(c => c.Kind == DrawKind.Panel && c.Source?.name == "NewGame").Color;
            return colour.r + colour.g + colour.b;
        }

        var normal = Brightness();
        table.Host.Input.PointerPosition = table.Host.ScreenCenterOf(GameObject.Find("NewGame")!);
        table.Host.Input.PointerInView = true;
        table.Host.Step();
        var hovered = Brightness();
        table.Host.Input.PointerButtons[0] = true;
        table.Host.Step();
        var pressed = Brightness();

        Assert.True(hovered > normal, $"hovered {hovered}, normal {normal}");
        // The pointer is still over the button, so the pressed colour has to be darker than the
        // normal one and not merely darker than the hovered one.
        Assert.True(pressed < normal, $"pressed {pressed}, normal {normal}");
    }

    private static List<DrawCommand> Sprites(Table table) =>
        [.. table.Host.Render().Items.ToArray().Where(c => c.Kind == DrawKind.Sprite)];

    /// <summary>
    /// Edges that coincide count as inside.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.xMin >= outer.xMin && inner.xMax <= outer.xMax && inner.yMin >= outer.yMin && inner.yMax <= outer.yMax;
}
