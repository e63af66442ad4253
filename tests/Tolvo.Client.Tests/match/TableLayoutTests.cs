/*
 * Checks where a deal puts the players, how long a card's glide takes and what a restart removes.
 * Zones are listed by local seat, with the local player first and the others following in server
 * order. The restart test plays one game through to the score table, remembers its objects, deals
 * again with the restart flag and then checks both the old objects and the new table.
 */
using System.Numerics;
using Project.Managers;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.match;

public class TableLayoutTests
{
    [Fact]
    public void Four_players_seen_from_server_seat_2_sit_in_server_order_from_the_local_player()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 2, noOfPlayers: 4, names: ["Ann", "Bea", "Cy", "Dev"]));

        var zones = table.Table.playerZones;
        // The local seat is (server seat - own seat + players) % players: seen from seat 2 of 4,
        // server seat 1 lands at (1 - 2 + 4) % 4 = 3.
        Assert.Equal(["2", "3", "0", "1"], zones.Select(z => z.gameObject.name));
        Assert.Equal(["Cy", "Dev", "Ann", "Bea"], zones.Select(z => z.GetChild(5).GetComponent<WorldText>()!.text));
        Assert.Equal(3, table.Table.PlayerLocalIndex(1, 4));
        // The card's name ends in the local seat, 3, although the server knows that player as seat
        // 1.
        Assert.Equal("103", table.Table.SlotCard(3, 0)!.gameObject.name);
    }

    public static TheoryData<int, Vector3[]> ZonePlaces => new()
    {
        { 2, [new(0, -2.1f, 0), new(0, 2.8f, 0)] },
        { 3, [new(-1.4f, -1.8f, 0), new(-1.4f, 2.4f, 0), new(1.48f, 2.4f, 0)] },
    };

    [Theory]
    [MemberData(nameof(ZonePlaces))]
    public void Zones_lie_at_the_places_of_their_table_size_and_no_more_are_made(int players, Vector3[] places)
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: players));

        Assert.Equal(places, table.Table.playerZones.Select(z => z.position));
        Assert.Equal(players, table.Table.playersParentZone!.transform.childCount);
    }

    [Fact]
    public void A_glide_of_half_a_second_lasts_a_quarter_of_one_and_ends_on_the_target()
    {
        var table = new TableFixture();
        var mover = new GameObject("Mover").transform;
        var target = new GameObject("Target").transform;
        target.position = new Vector3(1.3f, -2.2f, -0.4f);

        var started = table.Host.Game.Clock.Ticks;
        var glide = table.Table.StartCoroutine(table.Table.TakeCardToPosition(mover, target, 0.5f));
        var ended = table.Host.RunUntil(() => glide.isDone, 60);
        var lasted = (table.Host.Game.Clock.Ticks - started) / (double)Clock.TicksPerSecond;

        Assert.True(ended);
        // The glide takes half the duration passed in, 0.25 seconds for 0.5; the upper bound
        // allows two frames at 60 a second, about 0.283 seconds in all.
        Assert.InRange(lasted, 0.25, 0.25 + (2.0 / 60));
        Assert.Equal(target.position, mover.position);
    }

    [Fact]
    public void A_restart_clears_the_finished_game_and_deals_a_new_one()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 3));
        table.Table.NextTurn(0, 0);
        table.Table.EndGameShowLobby(TableFixture.GameEnd([4, 9, 2]));
        table.Table.OnPlayAgain();
        string[] tags = [TolvoManager.CLOSED_DECK, TolvoManager.OPEN_DECK, TolvoManager.OPEN_DECK_POSITION, TolvoManager.SCORE_PLAYER];
        // ToList runs the query now. Left lazy, it would run after the second deal and pick up the
        // new game's objects, which do exist.
        var old = tags.SelectMany(GameObject.FindGameObjectsWithTag).Concat(table.Table.playerZones.Select(z => z.gameObject)).ToList();
        // These two checks make sure that the list really holds score rows and the closed deck's
        // card, so the later check on it cannot pass for want of them.
        Assert.Contains(old, o => o.CompareTag(TolvoManager.SCORE_PLAYER));
        Assert.Contains(old, o => o.name == TolvoManager.CLOSED_DECK_CARD);

        table.Deal(TableFixture.StartPayload(playerIndex: 1, noOfPlayers: 2, restart: 1));

        Assert.All(old, o => Assert.False(o.exists, o.name + " of the finished game is still on the table."));
        Assert.Empty(GameObject.FindGameObjectsWithTag(TolvoManager.SCORE_PLAYER));
        Assert.False(table.Table.gameOver!.activeSelf);
        // OnPlayAgain had hidden this button, so the restart must show it again; activeSelf reads
        // its own flag even while the panel around it is down.
        Assert.True(table.Table.gameOver.transform.Find("PlayAgain")!.gameObject.activeSelf);
        Assert.False(table.Table.blurBackground!.activeSelf);
        Assert.Equal(["1", "0"], table.Table.playerZones.Select(z => z.gameObject.name));
        // -1 stands for no caller, since 0 is a valid seat.
        Assert.Equal(-1, TolvoManager.tolvoIndex);
    }
}
