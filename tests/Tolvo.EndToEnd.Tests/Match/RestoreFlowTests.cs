/*
 * Checks that a table can be rebuilt from what the server holds: after a program restart in the
 * ready phase, in play and with a drawn card in hand, after a player leaves, and after a table
 * loses a card. Each test opens its own server and brings real clients to the needed phase through
 * the shared seating helpers, then disturbs one client and waits for its table to match. Players
 * join in order, so a client's index in the array is also its seat. A restart returns a new client
 * and leaves the array as it was, so later steps must use the returned one.
 */
using Project.Managers;
using Tolvo.EndToEnd.Tests.Menu;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;

namespace Tolvo.EndToEnd.Tests.Match;

/// <summary>The table brought back after a restart of the program, and a player leaving, against the real server.</summary>
public class RestoreFlowTests
{
    [Fact]
    public async Task A_player_who_restarts_the_program_in_the_ready_phase_gets_the_table_back()
    {
        await using var table = await Table.OpenAsync();
        var players = Seated(table, "Ana", "Bo");
        var bo = table.Restart(players[1]);
        table.Wait(() => Dealt(bo, 2) && bo.Find("ReadyToPlay") is not null, "Bo's table restored");

        var restored = Manager(bo);
        // Zones are ordered from the local player's side and named by server seat, so Bo, in seat
        // 1, comes first; the names below stay in seat order.
        Assert.Equal(["1", "0"], restored.playerZones.Select(z => z.gameObject.name));
        Assert.Equal(["Ana", "Bo"], restored.gameStartData.playerNames);
        var cards = restored.gameStartData.playerCards;
        // Card numbers start at 1 and the faces array at 0, hence the minus one. Slots 0 and 3 are
        // shown face up in the ready phase, while slot 1 must show the back.
        table.Wait(() => Sprite(restored, 0) == restored.cardFaces[cards[0] - 1] && Sprite(restored, 3) == restored.cardFaces[cards[3] - 1], "Bo's starting cards shown");
        Assert.Same(restored.cardBack, Sprite(restored, 1));
    }

    [Fact]
    public async Task A_player_who_restarts_the_program_during_play_gets_the_turn_where_it_was()
    {
        await using var table = await Table.OpenAsync();
        var players = StartedPlay(table, "Ana", "Bo");
        var ana = players[0];
        ana.Host.Enter();
        // Taken from Ana's program, which keeps running, as the value Bo's restored table has to
        // reach.
        var turn = TolvoManager.whoseTurn;

        var bo = table.Restart(players[1]);
        table.Wait(() => Dealt(bo, 2), "Bo's table restored");
        var restored = Manager(bo);
        // Entering Bo's host inside the condition makes the static turn field the one of his
        // program on each poll. The zone's child 4 comes after the four card places and must be
        // active for the seat on turn.
        table.Wait(() => bo.Host.Enter() is not null && TolvoManager.whoseTurn == turn && restored.ZoneOfSeat(turn)!.GetChild(4).gameObject.activeSelf, "the turn given back");
        Assert.Null(bo.Find("ReadyToPlay"));
        // Two players with four cards each, none lost or laid twice.
        Assert.Equal(8, restored.playerZones.Sum(zone => Enumerable.Range(0, 4).Count(c => zone.GetChild(c).childCount > 0)));
    }

    [Fact]
    public async Task A_player_who_restarts_with_a_drawn_card_in_hand_can_throw_it()
    {
        await using var table = await Table.OpenAsync();
        var players = StartedPlay(table, "Ana", "Bo");
        players[0].Host.Enter();
        var moverSeat = TolvoManager.whoseTurn;
        // Either seat may be on turn; with two players the other one is 1 minus it.
        var other = players[1 - moverSeat];
        players[moverSeat].Tap(TolvoManager.CLOSED_DECK_CARD);
        table.Wait(() => players[moverSeat].Find("ThrowBurnButton") is not null, "the card drawn");
        // Noted before the restart, so that the restored card can be compared with the one really
        // drawn.
        var drawn = Manager(players[moverSeat]).gameStartData.closedTopCard;

        var mover = table.Restart(players[moverSeat]);
        table.Wait(() => mover.Find("ThrowBurnButton") is not null, "the drawn card back in hand");
        mover.Host.Enter();
        var restored = Manager(mover);
        // Code "0" is the state of holding a drawn card, in which a throw can be tapped.
        Assert.Equal("0", CardManager.moveCode);
        Assert.Same(restored.cardFaces[drawn - 1], restored.closedDeckCard!.GetComponent<SpriteRenderer>()!.sprite);

        mover.Tap("Throw");
        var watcher = Manager(other);
        // Seeing the card on the other table proves that the server took the throw, not just that
        // the restarted program showed it.
        table.Wait(() => watcher.openDeck is not null && watcher.openDeck.GetComponent<SpriteRenderer>()!.sprite == watcher.cardFaces[drawn - 1], "the throw seen by the other player");
    }

    [Fact]
    public async Task A_player_who_leaves_a_table_of_three_takes_the_seat_along()
    {
        await using var table = await Table.OpenAsync();
        var players = Seated(table, "Ana", "Bo", "Cy");
        players[1].Tap("BackButton");
        players[1].Tap("QuitYesButton");

        var ana = players[0];
        table.Wait(() => Manager(ana).playerZones.Count == 2, "Bo's seat gone from Ana's table");
        ana.Host.Enter();
        var manager = Manager(ana);
        Assert.Equal(["Ana", "Cy"], manager.gameStartData.playerNames);
        for (var g = 0; g < 2; g++)
        {
            var zone = manager.playerZones[g];
            Assert.Equal(manager.ServerSeat(g).ToString(System.Globalization.CultureInfo.InvariantCulture), zone.gameObject.name);
            // A card's name joins server seat, slot and position at this table: with seat 1 at
            // position 1, slot 2 must hold "121". Once a seat is gone, names left over from the
            // old layout would fail here.
            Assert.All(Enumerable.Range(0, 4), c => Assert.Equal(zone.gameObject.name + c + g, zone.GetChild(c).GetChild(0).gameObject.name));
        }
    }

    [Fact]
    public async Task A_table_that_lost_a_card_reconnects_and_the_servers_restore_lays_it_anew()
    {
        await using var table = await Table.OpenAsync();
        var players = StartedPlay(table, "Ana", "Bo");
        players[0].Host.Enter();
        var moverSeat = TolvoManager.whoseTurn;
        var (mover, watcher) = (players[moverSeat], players[1 - moverSeat]);
        var watcherTable = Manager(watcher);
        watcher.Host.Enter();
        // The last part of the name depends on who is looking: the mover's own card ends in 0 on
        // the mover's table, as tapped below, but in the mover's local index on the watcher's.
        var lost = TolvoManager.CardName(moverSeat, 0, watcherTable.PlayerLocalIndex(moverSeat));
        Component.Destroy(watcher.Find(lost));

        // The mover exchanges the drawn card with the very card the watcher's table no longer has.
        mover.Tap(TolvoManager.CLOSED_DECK_CARD);
        table.Wait(() => mover.Find("ThrowBurnButton") is not null, "the card drawn");
        mover.Tap(TolvoManager.CardName(moverSeat, 0, 0));
        mover.Tap("Exchange");

        // Matches the log text word for word, so rewording that message makes this wait time out.
        table.Wait(() => watcher.Host.Log.Contains("reconnecting for the server's restore"), "the watcher's table giving itself up");
        // Finding the destroyed card again is what shows a new layout; the zone count alone would
        // also hold for the damaged table.
        table.Wait(() => Manager(watcher) is { } restored && restored.playerZones.Count == 2 && watcher.Find(lost) is not null && Online(watcher), "the watcher's table laid anew");
        watcherTable = Manager(watcher);
        Assert.Equal(8, watcherTable.playerZones.Sum(zone => Enumerable.Range(0, 4).Count(c => zone.GetChild(c).childCount > 0)));
        // The exchange ended the mover's turn, so the restored table must put the watcher on turn,
        // not the seat that was on turn when the card was lost.
        table.Wait(() => watcher.Host.Enter() is not null && TolvoManager.whoseTurn == 1 - moverSeat, "the turn where the server has it");
    }

    private static bool Online(TestClient player)
    {
        player.Host.Enter();
        return Project.Networking.ServerLink.Find() is { IsConnected: true };
    }

    /// <summary>Players in one lobby, the first leading, with the game started and dealt on every table.</summary>
    private static TestClient[] Seated(Table table, params string[] names)
    {
        // ToArray opens each client once; a lazy sequence would open new ones at every pass.
        var players = names.Select(table.PlayerInMenu).ToArray();
        players[0].Create();
        table.Wait(() => players[0].InLobby, "the lobby");
        // The index is the number of names expected after this join: 2 for the first joiner, 3 for
        // the next. Waiting after each join keeps the seats in the order of the names.
        foreach (var (player, index) in players.Skip(1).Select((p, i) => (p, i + 2)))
        {
            player.Join(players[0].RoomCode);
            table.Wait(() => players[0].Lobby!.playerNames.Count == index, player + " in the lobby");
        }

        players[0].Tap("StartGameButton");
        table.Wait(() => players.All(p => Dealt(p, names.Length) && p.Find("ReadyToPlay") is not null), "the deal");
        return players;
    }

    /// <summary>Players seated and past the ready phase.</summary>
    private static TestClient[] StartedPlay(Table table, params string[] names)
    {
        var players = Seated(table, names);
        foreach (var player in players)
        {
            player.Tap("ReadyToPlay");
        }

        // Waits for all the tables, since a test may go on with any of the players.
        table.Wait(() => players.All(p => p.Find("ReadyToPlay") is null), "play started");
        return players;
    }

    /// <summary>
    /// Also asks whether the open deck still exists, as the field may refer to an object already
    /// destroyed.
    /// </summary>
    private static bool Dealt(TestClient player, int seats) =>
        player.Find("TolvoManager")?.GetComponent<TolvoManager>() is { } manager
        && manager.playerZones.Count == seats
        && manager.openDeck is not null && GameObject.Exists(manager.openDeck);

    private static TolvoManager Manager(TestClient player) => player.Find("TolvoManager")!.GetComponent<TolvoManager>()!;

    /// <summary>
    /// Position 0 is the player's own zone; an empty slot gives null, which lets a wait go on
    /// instead of throwing.
    /// </summary>
    private static Sprite? Sprite(TolvoManager manager, int slot) => manager.SlotCard(0, slot)?.GetComponent<SpriteRenderer>()?.sprite;
}
