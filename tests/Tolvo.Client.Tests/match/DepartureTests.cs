/*
 * Checks what a playerLeft event does to a dealt table: seats, card names, selection, turn, call
 * and markers are all brought to the new numbering. Most tests build the table with DealtTable,
 * set the state they need by hand and send the event through Leave, which also steps two frames.
 * ReplayUnderWay and ReplayEnded fill and empty the manager's replay queues to hold a departure
 * back and let it go. Payload values such as newIndex and turnPointer are in the numbering after
 * the departure, while index is the leaver's old seat.
 */
using Project.Managers;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.match;

public class DepartureTests
{
    [Fact]
    public void Seats_above_the_leaver_move_down_one_with_their_cards()
    {
        // With the local player at seat 0 the server seat and the local seat are the same number,
        // so the first and last digits of a card name agree. Old seat 2 turns "202" into "101",
        // and old seat 3 turns "303" into "202".
        var table = DealtTable(playerIndex: 0, noOfPlayers: 4);
        Leave(table, RestorePayloads.Left(index: 1, newIndex: 0));

        var manager = table.Table;
        Assert.Equal(["0", "1", "2"], manager.playerZones.Select(z => z.gameObject.name));
        Assert.Equal(3, manager.gameStartData.noOfPlayers);
        Assert.Equal(["P0", "P2", "P3"], manager.gameStartData.playerNames);
        Assert.All(["101", "111", "121", "131", "202", "212", "222", "232", "000", "010", "020", "030"], name => table.Find(name));
        // The leaver's zone must go from the scene as well as from the playerZones list.
        Assert.Equal(3, manager.playersParentZone!.transform.childCount);
        // The search includes inactive children, so a second toast would be counted even if it
        // were hidden.
        var toast = Assert.Single(GameObject.FindGameObjectsWithTag("Canvas").SelectMany(c => c.GetComponentsInChildren<FadeInFadeOut>(true)));
        Assert.Equal("A player has left the game", toast.toastText!.text);
    }

    /// <summary>
    /// Yields each pairing of local seat and leaver for three and four players, without those where
    /// the local player is the leaver: 3 x 2 + 4 x 3 = 18 cases.
    /// </summary>
    public static TheoryData<int, int, int> Seatings()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var players in new[] { 3, 4 })
        {
            for (var own = 0; own < players; own++)
            {
                for (var leaver = 0; leaver < players; leaver++)
                {
                    if (leaver != own)
                    {
                        data.Add(players, own, leaver);
                    }
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Seatings))]
    public void After_any_departure_every_card_is_named_by_its_seat_slot_and_local_seat(int players, int own, int leaver)
    {
        var table = DealtTable(own, players);
        // The local player's number drops only if the leaver sat below: own 2 with leaver 0 gives
        // 1, own 0 with leaver 2 stays 0.
        var newOwn = own > leaver ? own - 1 : own;
        Leave(table, RestorePayloads.Left(leaver, newOwn));

        var manager = table.Table;
        Assert.Equal(players - 1, manager.playerZones.Count);
        // Here g is the local seat, and ServerSeat turns it into the server's number. The zone
        // carries the server number, and each card adds its slot c and then g.
        for (var g = 0; g < manager.playerZones.Count; g++)
        {
            var zone = manager.playerZones[g];
            Assert.Equal(manager.ServerSeat(g).ToString(System.Globalization.CultureInfo.InvariantCulture), zone.gameObject.name);
            for (var c = 0; c < 4; c++)
            {
                var card = zone.GetChild(c).GetChild(0).gameObject;
                Assert.Equal(zone.gameObject.name + c + g, card.name);
                // Looking the name up must lead back to the same object, which would fail if a
                // leftover card of the old seating shared the name and was found first.
                Assert.Same(card, GameObject.Find(card.name));
            }
        }
    }

    [Fact]
    public void A_leaver_above_the_local_player_renumbers_the_local_seats_of_the_seats_below()
    {
        var table = DealtTable(playerIndex: 2, noOfPlayers: 4);
        Leave(table, RestorePayloads.Left(index: 3, newIndex: 2));

        // Local seats count round the table from the local player. With own seat 2 of three, seat
        // 2 is local 0, seat 0 is local 1 and seat 1 is local 2, so the last digit can change for
        // seats whose server number does not.
        Assert.All(["001", "011", "021", "031", "102", "112", "122", "132", "200", "210", "220", "230"], name => table.Find(name));
        Assert.Null(GameObject.Find("003"));
    }

    [Fact]
    public void A_selection_under_way_keeps_pointing_at_the_renamed_cards()
    {
        var table = DealtTable(playerIndex: 0, noOfPlayers: 4);
        // The selection lists hold card names, not objects, so a rename has to be carried into
        // them. "323" is seat 3, slot 2 and becomes "222", while "010" lies below the leaver and
        // stays.
        table.Selection.exchangeCardsSelected.Add("323");
        table.Selection.ownCardsSelected.Add("010");
        Leave(table, RestorePayloads.Left(index: 1, newIndex: 0));

        Assert.Equal(["222"], table.Selection.exchangeCardsSelected);
        Assert.Equal(["010"], table.Selection.ownCardsSelected);
    }

    [Fact]
    public void A_black_king_look_at_the_leavers_card_is_forgotten_and_the_power_offered_again()
    {
        var table = DealtTable(playerIndex: 0, noOfPlayers: 3);
        var seen = table.Find("212");
        // Sets up a look already taken at seat 2, slot 1, the leaver's card. As there is nothing
        // left to exchange with, hasPower must fall from 14 to 13 and the code must be cut back to
        // "0x", the state before the look.
        TolvoManager.hasPower = 14;
        CardManager.moveCode = "0x4x21";
        table.Selection.exchangeCardsSelected.Add("212");
        table.Selection.selectedCardObjects.Add(seen);
        Leave(table, RestorePayloads.Left(index: 2, newIndex: 0, turnPointer: 0, turnRecorder: "0x4x21", wlpt: false));

        var power = table.Table.powerUI!.transform;
        Assert.Equal(13, TolvoManager.hasPower);
        Assert.Equal("0x", CardManager.moveCode);
        Assert.Empty(table.Selection.exchangeCardsSelected);
        Assert.Empty(table.Selection.selectedCardObjects);
        Assert.True(power.gameObject.activeSelf);
        Assert.Equal("Power - Exchange 1 card after looking 1 opponent card", power.Find("PowerInfo")!.GetComponent<Text>()!.text);
        Assert.Equal("Skip", power.Find("DenyPower")!.GetChild(0).GetComponent<Text>()!.text);
    }

    /// <summary>
    /// With seat 1 leaving, caller 3 becomes 2 and caller 0 keeps the number. A caller who leaves
    /// takes the call along, giving -1, and the -1 of a game without a call must not be shifted.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2)]
    [InlineData(0, 1, 0)]
    [InlineData(1, 1, -1)]
    [InlineData(-1, 1, -1)]
    public void The_call_follows_its_caller_to_the_new_number_and_goes_with_a_leaving_caller(int caller, int leaver, int expected)
    {
        var table = DealtTable(playerIndex: 0, noOfPlayers: 4);
        TolvoManager.tolvoIndex = caller;
        Leave(table, RestorePayloads.Left(leaver, newIndex: 0, turnPointer: 0, turnRecorder: "0", wlpt: false));

        Assert.Equal(expected, TolvoManager.tolvoIndex);
    }

    [Fact]
    public void A_turn_that_goes_on_keeps_its_player_under_the_new_number_with_the_marker_shown()
    {
        var table = DealtTable(playerIndex: 0, noOfPlayers: 4);
        // Dealing alone starts no turn, so the turn and its marker are set by hand. Old seat 3 and
        // the payload's turnPointer of 2 are the same player.
        TolvoManager.whoseTurn = 3;
        Marker(table.Table.playerZones[3]).SetActive(true);
        Leave(table, RestorePayloads.Left(index: 1, newIndex: 0, turnPointer: 2, turnRecorder: "0", wlpt: false));

        Assert.Equal(2, TolvoManager.whoseTurn);
        Assert.True(Marker(table.Table.playerZones[2]).activeSelf);
    }

    [Fact]
    public void In_the_ready_phase_exactly_the_ready_players_have_their_marker()
    {
        var table = DealtTable(playerIndex: 0, noOfPlayers: 4);
        var zones = table.Table.playerZones;
        Marker(zones[1]).SetActive(true);
        // The ready list is in the new numbering. Seat 1's marker was on beforehand but its entry
        // is 0, so the markers must be set from the list and not merely added to.
        Leave(table, RestorePayloads.Left(index: 2, newIndex: 0, subState: 2, ready: [1, 0, 1]));

        Assert.Equal([true, false, true], table.Table.playerZones.Select(z => Marker(z).activeSelf));
    }

    [Fact]
    public void A_leaver_whose_drawn_card_was_held_has_it_thrown_and_the_turn_passes()
    {
        var table = DealtTable(playerIndex: 0, noOfPlayers: 3);
        var manager = table.Table;
        manager.InstantiateClosedDeckCard();
        var drawn = manager.closedDeckCard!;
        var oldOpen = manager.openDeck;
        // The true wlpt is what has the held card thrown. The run of one second after it leaves
        // time for the throw to end before the decks are checked.
        Leave(table, RestorePayloads.Left(index: 2, newIndex: 0, turnPointer: 1, turnRecorder: "0", wlpt: true, closedTopCard: 30, openCard: 31));
        table.Host.RunFor(1);

        Assert.False(GameObject.Exists(drawn));
        Assert.False(manager.isClosedDeckPresent);
        // The throw lays a card over the old open card, which stays as openDeckBelow, while the
        // drawn object itself is gone.
        Assert.Same(oldOpen, manager.openDeckBelow);
        Assert.Same(manager.cardFaces[20 - 1], manager.openDeck!.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Equal((30, 31), (manager.gameStartData.closedTopCard, manager.gameStartData.openCard));
        Assert.Equal(1, TolvoManager.whoseTurn);
        Assert.True(Marker(manager.playerZones[1]).activeSelf);
    }

    [Fact]
    public void The_departure_waits_until_the_replays_before_it_have_ended()
    {
        var table = DealtTable(playerIndex: 0, noOfPlayers: 4);
        var manager = table.Table;
        ReplayUnderWay(manager);
        Leave(table, RestorePayloads.Left(index: 1, newIndex: 0));

        Assert.Equal(4, manager.playerZones.Count);
        // The old name "323" must still be found, since a departure that waits may not rename
        // anything while a replay could refer to the old seats.
        table.Find("323");

        ReplayEnded(manager);
        table.Host.StepFrames(3);
        table.Find("222");
        Assert.Equal(3, manager.playerZones.Count);
    }

    [Fact]
    public void A_mark_in_the_new_numbering_that_arrives_while_the_departure_waits_lands_on_its_player()
    {
        var table = DealtTable(playerIndex: 0, noOfPlayers: 4);
        var manager = table.Table;
        var lastZone = manager.playerZones[3];
        ReplayUnderWay(manager);
        Leave(table, RestorePayloads.Left(index: 1, newIndex: 0));
        // Index 2 is already the new number of old seat 3, although the table still has four
        // zones. Read in the old numbering, the mark would land on old seat 2, which is zone 1 at
        // the end.
        manager.OnPlayerInternetIssue(TableFixture.Event("playerDisconnected", """{"index":2}"""));

        ReplayEnded(manager);
        table.Host.StepFrames(3);
        Assert.True(Mark(lastZone).activeSelf);
        Assert.False(Mark(manager.playerZones[1]).activeSelf);
    }

    [Fact]
    public void In_a_two_player_game_the_only_way_on_is_to_quit()
    {
        var table = DealtTable(playerIndex: 0, noOfPlayers: 2);
        Leave(table, RestorePayloads.Left(index: 1, newIndex: 0));

        var manager = table.Table;
        Assert.True(manager.blurBackground!.activeSelf);
        var dialog = manager.quitModal!.transform;
        Assert.True(dialog.gameObject.activeSelf);
        Assert.Equal("Aargh! Your opponent has quit the game.", dialog.GetChild(0).GetComponent<Text>()!.text);
        var buttons = dialog.GetChild(1);
        Assert.False(buttons.GetChild(0).gameObject.activeSelf);
        Assert.True(buttons.GetChild(1).gameObject.activeSelf);
        Assert.Equal("Quit", buttons.GetChild(1).GetChild(0).GetComponent<Text>()!.text);
        Assert.False(dialog.GetChild(2).gameObject.activeSelf);
        // Both zones remain: with no game to carry on, the departure only opens the dialog and
        // leaves the seats alone.
        Assert.Equal(2, manager.playerZones.Count);
        Assert.False(CardManager.playerTurnLocal);
    }

    [Fact]
    public void A_restore_that_a_bad_payload_aborts_does_not_hold_up_a_departure()
    {
        var table = DealtTable(playerIndex: 0, noOfPlayers: 3);
        // Cutting the isTolvo field out of the JSON makes the payload unreadable, which
        // OnReassignedGame answers with a PayloadException. No restore may count as running
        // afterwards, or the departure below would wait for it.
        var broken = RestorePayloads.Restore(subState: 4, playerIndex: 0, noOfPlayers: 3).Replace("\"isTolvo\":-1,", "", StringComparison.Ordinal);
        // The restore is refused before it starts; the connection logs the abort.
        Assert.Throws<Project.Networking.PayloadException>(() => table.Table.OnReassignedGame(TableFixture.Event("rag", broken)));
        table.Host.StepFrames(3);
        Leave(table, RestorePayloads.Left(index: 1, newIndex: 0));

        Assert.Equal(2, table.Table.playerZones.Count);
        table.Find("101");
    }

    [Fact]
    public void A_waiting_departure_is_left_to_a_restore_that_follows_it()
    {
        var table = DealtTable(playerIndex: 0, noOfPlayers: 4);
        var manager = table.Table;
        ReplayUnderWay(manager);
        Leave(table, RestorePayloads.Left(index: 1, newIndex: 0));
        // The restore already counts three players without the leaver. Applying the waiting
        // departure on top of it would leave two zones.
        manager.OnReassignedGame(TableFixture.Event("rag", RestorePayloads.Restore(subState: 1, playerIndex: 0, noOfPlayers: 3, turnPointer: 2)));
        ReplayEnded(manager);
        table.Host.StepFrames(5);

        Assert.Equal(3, manager.playerZones.Count);
        Assert.Equal(["0", "1", "2"], manager.playerZones.Select(z => z.gameObject.name));
        table.Find("222");
    }

    /// <summary>
    /// The first two rows name a leaver outside seats 0 to 2. The last two give a new seat or a
    /// turn of 2, which is out of range once only seats 0 and 1 remain.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0)]
    [InlineData(-1, 0, 0)]
    [InlineData(1, 2, 0)]
    [InlineData(1, 0, 2)]
    public void A_departure_that_does_not_fit_the_table_changes_nothing(int index, int newIndex, int turnPointer)
    {
        var table = DealtTable(playerIndex: 0, noOfPlayers: 3);
        Leave(table, RestorePayloads.Left(index, newIndex, turnPointer));

        Assert.Equal(3, table.Table.playerZones.Count);
        table.Find("202");
    }

    /// <summary>
    /// Deals without starting play, so a test that needs a turn under way uses
    /// TableFixture.DealAndPlay or SelectionTable.OwnTurn instead.
    /// </summary>
    internal static TableFixture DealtTable(int playerIndex, int noOfPlayers)
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex, noOfPlayers));
        return table;
    }

    [Fact]
    public void A_departure_that_waited_does_not_undo_the_turn_the_local_player_has_begun()
    {
        var table = new TableFixture();
        table.DealAndPlay(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 3, turnPointer: 0));
        table.Host.Tap(TolvoManager.CLOSED_DECK_CARD);
        table.Host.RunFor(1.5);
        Assert.Equal("0", CardManager.moveCode);

        // The payload gives the turn to seat 0, who has it already and has drawn. Starting that
        // turn again would wipe the code "0" and offer a second draw.
        Leave(table, RestorePayloads.Left(index: 2, newIndex: 0, turnPointer: 0));
        table.Host.RunFor(1);

        Assert.Equal("0", CardManager.moveCode);
        Assert.True(CardManager.playerTurnLocal);
        Assert.Equal(0, TolvoManager.whoseTurn);
    }

    [Fact]
    public void A_departure_of_the_seat_on_turn_gives_the_turn_to_the_local_player_whose_last_turn_is_over()
    {
        // The leaver's number passes to the local player, whose code of the turn before is still there.
        var table = SelectionTable.OwnTurn(playerIndex: 1, players: 3);
        table.DrawCard();
        table.Tap("Throw");
        var manager = table.Table;
        manager.OnPlayerMove(TableFixture.Event("playerMove", SelectionTable.OwnFinalAnswer("0x", seat: 1, nextTurn: 2)));
        manager.OnPlayerMove(TableFixture.Event("playerMove", new MovePayload("0", 2).Json));
        manager.OnPlayerMove(TableFixture.Event("playerMove", new MovePayload("0x", 2) { ChangeTurn = true, NextTurn = 0 }.Json));
        table.Settle();
        Assert.Equal(0, TolvoManager.whoseTurn);

        // The local player moves from seat 1 to seat 0, the very number already on turn. whoseTurn
        // reads 0 before and after, so a comparison of numbers alone would miss that the turn has
        // a new owner and must be started.
        Leave(table.Fixture, RestorePayloads.Left(index: 0, newIndex: 0, turnPointer: 0));
        table.Settle(1);

        Assert.Equal(0, TolvoManager.whoseTurn);
        Assert.True(CardManager.playerTurnLocal);
        Assert.Equal("", CardManager.moveCode);
        Assert.True(manager.isClosedDeckPresent);
        Assert.True(table.Shown("TolvoButton"));
    }

    /// <summary>
    /// Two frames are enough for a departure that nothing holds up. If a replay is queued, this
    /// returns with the table still in its old seating.
    /// </summary>
    private static void Leave(TableFixture table, string payload)
    {
        table.Host.Enter();
        table.Table.OnPlayerLeft(TableFixture.Event("playerLeft", payload));
        table.Host.StepFrames(2);
    }

    /// <summary>Another player's move stands in the replay queue.</summary>
    private static void ReplayUnderWay(TolvoManager manager)
    {
        // The two queues run in step: a move code in one and the seat that made it in the other.
        // Nothing plays this entry, so it holds the departure until ReplayEnded takes it out.
        manager.moveQueue.Enqueue("0");
        manager.piQueue.Enqueue(2);
    }

    private static void ReplayEnded(TolvoManager manager)
    {
        // A restore may have emptied the queue already.
        manager.moveQueue.TryDequeue(out _);
        manager.piQueue.TryDequeue(out _);
    }

    /// <summary>
    /// Children 0 to 3 of a zone are its card slots, so the turn or ready marker follows them at 4.
    /// A change in the order of the zone's children breaks these lookups.
    /// </summary>
    private static GameObject Marker(Transform zone) => zone.GetChild(4).gameObject;

    private static GameObject Mark(Transform zone) => zone.GetChild(7).gameObject;
}
