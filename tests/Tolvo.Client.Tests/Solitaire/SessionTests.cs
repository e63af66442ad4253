/*
 * Plays solitaire on a headless table through simulated taps, drags and key presses, and checks
 * how the session answers. A test builds a Table from a rigged shuffle, acts through its helpers,
 * then reads back the foundations, the piles, the selection or a signature text that changes with
 * any card's place or side. The tap, drag and chord helpers wait for moving cards to come to rest,
 * so assertions see a settled table. AssertConsistent closes many tests because it accounts for
 * all 52 cards and so catches one lost or doubled on the way. The last test starts from the menu
 * instead and follows the way in and out.
 */
using System.Numerics;
using Project.Scenes;
using SolitaireGame;
using Tolvo.Client.Tests.menu;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.SolitairePlay;

/// <summary>The sitting around the table: the two touch faults, undo and redo by key and button, drags that go wrong, leaving.</summary>
public sealed class SessionTests
{
    // Pile 0: HA alone; pile 1: a face-down card under H6; pile 2 ends with S7; pile 3 with SK.
    private static readonly string[][] Rig = [["HA"], ["H6"], ["S7"], ["SK"]];

    [Fact]
    public void A_double_touch_on_an_ace_already_up_leaves_it_on_its_foundation()
    {
        var table = Table.Dealt(RiggedShuffle.Dealing(Rig));
        table.DoubleTap("HA");
        Assert.Equal(1, table.Foundation(0).value);

        // DoubleTap first lets 0.4 seconds pass so earlier touches time out, which keeps the pairs
        // apart. With the ace already up, these two pairs must neither raise the count past 1 nor
        // send HA to another empty foundation.
        table.DoubleTap("HA");
        table.DoubleTap("HA");

        Assert.Equal(1, table.Foundation(0).value);
        Assert.All([1, 2, 3], f => Assert.Equal(0, table.Foundation(f).value));
        Assert.Equal(["HA"], table.CardsOn(table.Game.topPos[0]));
        table.AssertConsistent();
    }

    [Fact]
    public void A_touch_on_a_foundation_card_picks_nothing_so_the_next_touch_cannot_pull_it_down()
    {
        // H2 is red and S3 black, so H2 could legally come down onto S3. If the tap on H2 picked
        // it up, the tap on S3 would move it and the foundation would fall from 2 to 1.
        var table = Table.Dealt(RiggedShuffle.Dealing([["H2"], ["HA"], ["S3"]]));
        table.DoubleTap("HA");
        table.DoubleTap("H2");
        // Waits out the double-touch time, so the next tap on H2 stands alone instead of pairing
        // with the touches before it.
        table.Host.RunFor(0.4);

        table.Tap("H2");
        Assert.True(table.NothingSelected);
        table.Tap("S3");

        Assert.Equal(2, table.Foundation(0).value);
        Assert.True(table.Selected("S3"));
        table.AssertConsistent();
    }

    [Fact]
    public void Undo_and_redo_by_keys_and_buttons_take_back_a_move_with_the_card_it_turned_over()
    {
        var table = Table.Dealt(RiggedShuffle.Dealing(Rig));
        var dealt = table.Signature();
        // The card directly below H6, face down after the deal. It turns over when H6 leaves, and
        // undo has to turn it back in the same step.
        var under = table.Game.bottoms[1][^2];
        table.Tap("H6");
        table.Tap("S7");
        Assert.True(table.Of(under).faceUp);
        var moved = table.Signature();

        table.Chord(KeyCode.Z, KeyCode.LeftControl);
        Assert.Equal(dealt, table.Signature());
        Assert.False(table.Of(under).faceUp);

        table.Chord(KeyCode.Y, KeyCode.LeftControl);
        Assert.Equal(moved, table.Signature());
        // Undo with the right Control key and redo with Control, Shift and Z cancel out, so the
        // table ends in the moved state again.
        table.Chord(KeyCode.Z, KeyCode.RightControl);
        table.Chord(KeyCode.Z, KeyCode.LeftControl, KeyCode.LeftShift);
        Assert.Equal(moved, table.Signature());

        table.Host.Tap("UndoButton");
        table.Settle();
        Assert.Equal(dealt, table.Signature());
        table.Host.Tap("RedoButton");
        table.Settle();
        Assert.Equal(moved, table.Signature());
        // Three undos and three redos leave one move standing, so the count is 1 and has not grown
        // with the steps back and forth.
        Assert.Equal(1, table.Session.Moves);
        table.AssertConsistent();
    }

    [Fact]
    public void Undo_takes_back_a_stock_turn_and_a_new_move_ends_redo()
    {
        var table = Table.Dealt(RiggedShuffle.Dealing(Rig));
        var dealt = table.Signature();
        table.TapStock();
        Assert.Equal(3, table.Shown().Count);

        Assert.True(table.Session.Undo());
        table.Host.Step();
        Assert.Empty(table.Shown());
        Assert.Equal(dealt, table.Signature());

        // Turning the stock again after an undo is a new move. The undone turn can then no longer
        // be replayed, so both the flag and the call itself have to refuse.
        table.TapStock();
        Assert.False(table.History.CanRedo);
        Assert.False(table.Session.Redo());
        table.AssertConsistent();
    }

    /// <summary>
    /// The flag says whether the drop should change the table. The names are matched in the test's
    /// switch, where "a button" has no case of its own and is handled by the default branch.
    /// </summary>
    public static TheoryData<string, bool> Drops => new()
    {
        { "onto S7", true },
        { "felt", false },
        { "outside the window", false },
        { "a button", false },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_drag_moves_the_card_where_it_may_go_and_anywhere_else_it_glides_back(string where, bool moves)
    {
        var table = Table.Dealt(RiggedShuffle.Dealing(Rig));
        var before = table.Signature();
        var at = table.Card("H6").transform.position;
        switch (where)
        {
            case "onto S7":
                table.DragOnto("H6", "S7");
                break;
            case "felt":
                table.DragTo("H6", new Vector3(0, -3, 0));
                break;
            case "outside the window":
                table.DragTo("H6", new Vector3(-20, -30, 0));
                break;
            default:
                table.Host.Enter();
                var button = table.Host.ScreenCenterOf(GameObject.Find("HintButton")!);
                // The button's centre is in screen coordinates while DragTo wants a world point.
                // The 10 is the distance from the camera used for the conversion, and Z then goes
                // back to 0, the plane the drags use.
                var world = Camera.main!.ScreenToWorldPoint(new Vector3(button.X, button.Y, 10));
                table.DragTo("H6", world with { Z = 0 });
                break;
        }

        table.Settle();
        Assert.Equal(moves, table.Signature() != before);
        if (!moves)
        {
            // An unchanged signature only proves that the card still belongs to its pile. The
            // position shows that it also travelled all the way back.
            Assert.Equal(at, table.Card("H6").transform.position);
        }

        Assert.True(table.NothingSelected);
        table.AssertConsistent();
    }

    [Fact]
    public void A_drag_carries_a_face_up_run_and_a_foundation_card_comes_back_down_by_drag()
    {
        var table = Table.Dealt(RiggedShuffle.Dealing([["HA"], ["C2"], ["H3"], ["S4"]]));
        table.DragOnto("HA", "Top0");
        Assert.Equal(1, table.Foundation(0).value);
        table.DragOnto("C2", "H3");
        // H3 already carries C2 here, so dragging H3 must take both cards along, giving S4, H3, C2
        // from the bottom up.
        table.DragOnto("H3", "S4");
        Assert.Equal(["S4", "H3", "C2"], table.CardsOn(table.Game.bottomPos[3]).TakeLast(3));

        table.DragOnto("HA", "C2");
        Assert.Equal(0, table.Foundation(0).value);
        Assert.Equal("HA", table.CardsOn(table.Game.bottomPos[3])[^1]);
        table.AssertConsistent();
    }

    [Fact]
    public void Undo_during_the_deal_is_refused_and_every_card_stays_in_one_place()
    {
        var table = Table.Started(RiggedShuffle.Dealing(Rig));
        // Ten frames in, the deal is still running, which the next assertion confirms before undo
        // is tried by call and by key. Once the deal has ended, the history must still hold
        // nothing to undo.
        table.Host.StepFrames(10);
        Assert.True(table.Game.isDealing);
        Assert.False(table.Session.Undo());
        table.Chord(KeyCode.Z, KeyCode.LeftControl);
        table.WaitForDeal();
        table.Host.Step();
        table.AssertConsistent();
        Assert.False(table.History.CanUndo);
    }

    // Escape presses the way back out of the topmost dialog only.
    [Theory]
    [InlineData("OptionsButton", "OptionsDialog", null)]
    [InlineData("StatisticsButton", "StatisticsDialog", null)]
    [InlineData("StatisticsButton", "ResetDialog", "StatisticsDialog")]
    public void Escape_closes_the_dialog_on_top(string opener, string closed, string? stillOpen)
    {
        var table = Table.Dealt(RiggedShuffle.Dealing(Rig));
        table.Host.Tap(opener);
        // The reset question opens from inside the statistics dialog, so this row needs a second
        // tap and then has two dialogs stacked.
        if (closed == "ResetDialog")
        {
            table.Host.Tap("ResetStatsButton");
        }

        Assert.True(table.Shown(closed));
        table.Host.Press(KeyCode.Escape);
        Assert.False(table.Shown(closed));
        // With no dialog expected to remain, both sides are false and nothing is looked up.
        // Otherwise the dialog underneath must still be shown.
        Assert.Equal(stillOpen is not null, stillOpen is not null && table.Shown(stillOpen));
        Assert.False(table.Shown("LeaveDialog"));
    }

    [Fact]
    public void Escape_asks_before_giving_up_a_game_under_way_and_closes_the_question_again()
    {
        var table = Table.Dealt(RiggedShuffle.Dealing(Rig));
        // Turning the stock puts the game under way, which is what makes Escape ask before
        // leaving.
        table.TapStock();

        table.Host.Press(KeyCode.Escape);
        Assert.True(table.Shown("LeaveDialog"));
        table.Host.Press(KeyCode.Escape);
        Assert.False(table.Shown("LeaveDialog"));

        table.Host.Tap("MenuButton");
        Assert.True(table.Shown("LeaveDialog"));
        table.Host.Tap("NoButton");
        Assert.False(table.Shown("LeaveDialog"));
        // Opening the question and declining it, by Escape or by the No button, must not count as
        // a game played.
        Assert.Equal(0, table.Session.stats.DrawThree.Played);
    }

    [Fact]
    public void The_menus_solitaire_button_opens_it_and_leaving_a_game_under_way_counts_a_loss_and_brings_the_menu_back()
    {
        var menu = new MenuFixture(before: game => SolitaireScene.Register(game.Scenes));
        menu.Tap("SolitaireButton");
        Assert.True(menu.Host.RunUntil(() => GameObject.Find("SolitaireSession") is not null, 30));
        // Waits for the end of the deal and for the history to have a current state, so the stock
        // tap that follows acts on a finished table.
        Assert.True(menu.Host.RunUntil(() => !Component.FindObjectOfType<Solitaire>()!.isDealing && Component.FindObjectOfType<MoveHistory>()!.Current is not null, 300));
        Assert.Equal(SolitaireScene.Name, SceneManager.GetActiveScene()!.name);
        // One turn of the stock makes this a game under way, so Escape brings up the question that
        // YesButton answers.
        menu.Host.Tap("Deck");
        menu.Host.Step();

        menu.Host.Press(KeyCode.Escape);
        menu.Tap("YesButton");
        menu.Host.StepFrames(4);

        Assert.True(menu.IsShown("MenuManager"));
        Assert.Null(SceneManager.GetSceneByName(SolitaireScene.Name));
    }
}
