/*
 * Sends "rag" restores to a table that is empty, dealt or still being dealt, and checks what the
 * rebuild leaves behind. The payload's subState picks the path: 2 lays the ready phase, 1 and 4
 * give the turn and replay the turn's recorded moves, 4 also marking the caller. The recorder's
 * codes are shown as moves when another seat is on turn, and put back as a resumable choice when
 * it is the local player. Tests go through Restore, whose running time decides whether they see
 * the replay midway or finished. State such as whoseTurn, moveCode and hasPower is static, so it
 * is read from the classes and not from the fixture.
 */
using Project.Managers;
using Project.Networking;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.match;

public class RestoreTests
{
    [Fact]
    public void A_ready_phase_restore_from_the_lobby_lays_the_table_at_once_and_shows_the_starting_cards()
    {
        var table = FreshTable("Lobby");
        var manager = table.Table;
        // Rows go by server seat, so the gap is at slot 1 of the zone named "2", which is local
        // seat 1 because the local player is server seat 1.
        int[][] presence = [[1, 1, 1, 1], [1, 1, 1, 1], [1, 0, 1, 1]];
        manager.OnReassignedGame(TableFixture.Event("rag", RestorePayloads.Restore(subState: 2, playerIndex: 1, noOfPlayers: 3, playerCards: [11, 12, 13, 14], presence: presence)));

        Assert.Equal(["1", "2", "0"], manager.playerZones.Select(z => z.gameObject.name));
        for (var g = 0; g < 3; g++)
        {
            var zone = manager.playerZones[g];
            for (var c = 0; c < 4; c++)
            {
                var card = manager.SlotCard(g, c);
                if (zone.gameObject.name == "2" && c == 1)
                {
                    Assert.Null(card);
                    continue;
                }

                // The name joins server seat, slot and local seat: slot 3 of server seat 2 is
                // "231" here.
                Assert.Equal(zone.gameObject.name + c + g, card!.gameObject.name);
                Assert.Equal(g == 0 ? TolvoManager.OWN_CARD : TolvoManager.OTHERS_CARD, card.gameObject.tag);
                Assert.Equal(zone.GetChild(c).position, card.position);
            }
        }

        table.Host.RunFor(1.5);
        Assert.DoesNotContain(table.Host.SoundsPlayed, s => s.Clip.Contains("Deal", StringComparison.OrdinalIgnoreCase));
        // Only the outer two of the own four cards are shown. Card numbers start at 1 and
        // cardFaces at 0, so cards 11 and 14 are faces 10 and 13.
        Assert.Equal(
            [manager.cardFaces[10], manager.cardBack, manager.cardBack, manager.cardFaces[13]],
            Enumerable.Range(0, 4).Select(c => Sprite(manager.SlotCard(0, c)!.gameObject)));
        Assert.Same(manager.cardFaces[5 - 1], Sprite(manager.openDeck!));
        Assert.True(manager.readyToPlay!.activeSelf);
        Assert.True(manager.playerZones[1].GetChild(0).GetComponent<Animator>()!.enabled);
        Assert.Equal("Lobby", NetworkClient.LatestGameState);
    }

    [Fact]
    public void A_ready_phase_restore_shows_who_is_ready_the_local_player_included()
    {
        var table = FreshTable("Lobby");
        var manager = table.Table;
        Restore(table, RestorePayloads.Restore(subState: 2, playerIndex: 0, noOfPlayers: 3, ready: [1, 0, 1]));

        // The zone's fifth child is lit for a ready player, and the animator on its first child
        // runs only for those still awaited. With [1, 0, 1] that is seat 1 alone.
        Assert.Equal([true, false, true], manager.playerZones.Select(z => z.GetChild(4).gameObject.activeSelf));
        Assert.Equal([true, false], manager.playerZones.Skip(1).Select(z => z.GetChild(0).GetComponent<Animator>()!.enabled));
        Assert.Equal("Waiting for others...", manager.readyToPlay!.GetComponentInChildren<Text>(true)!.text);
        Assert.False(manager.readyToPlay.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void A_restore_that_arrives_during_the_deal_rebuilds_once_the_deal_has_ended()
    {
        var table = new TableFixture();
        table.Host.Enter();
        var manager = table.Table;
        manager.OnGameStarted(TableFixture.Event("startGame", TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 3)));
        // Three frames leave the deal unfinished, so the restore meets a half-laid table.
        table.Host.StepFrames(3);
        Restore(table, RestorePayloads.Restore(subState: 1, playerIndex: 0, noOfPlayers: 3, turnPointer: 1), seconds: 5);

        Assert.Equal(3, manager.playerZones.Count);
        Assert.Equal(3, manager.playersParentZone!.transform.childCount);
        // Three seats with four cards make 12. Cards left from the interrupted deal would raise
        // the count, as leftover zones would raise the two counts before it.
        Assert.Equal(12, GameObject.FindGameObjectsWithTag(TolvoManager.OWN_CARD).Length + GameObject.FindGameObjectsWithTag(TolvoManager.OTHERS_CARD).Length);
        Assert.False(manager.readyToPlay!.activeSelf);
        Assert.Equal(1, TolvoManager.whoseTurn);
    }

    [Fact]
    public void A_second_restore_stops_the_replay_of_the_first()
    {
        var table = DepartureTests.DealtTable(playerIndex: 0, noOfPlayers: 3);
        var manager = table.Table;
        table.Host.Enter();
        // No frame runs between the two restores. The first would replay a draw and a throw by
        // seat 1, the second has no moves, so a drawn card, glasses or a card below the open deck
        // could only come from the first.
        manager.OnReassignedGame(TableFixture.Event("rag", RestorePayloads.Restore(subState: 1, playerIndex: 0, noOfPlayers: 3, turnPointer: 1, turnRecorder: ["0", "0x"])));
        Restore(table, RestorePayloads.Restore(subState: 1, playerIndex: 0, noOfPlayers: 3, turnPointer: 1), seconds: 3);

        Assert.Null(manager.glassesBlinking);
        Assert.Null(GameObject.Find(TolvoManager.CLOSED_DECK_CARD));
        Assert.Null(manager.openDeckBelow);
        Assert.Single(GameObject.FindGameObjectsWithTag(TolvoManager.OPEN_DECK));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(0, true)]
    public void A_play_restore_at_the_table_clears_it_rebuilds_it_and_gives_the_turn(int turnPointer, bool ownTurn)
    {
        var table = DepartureTests.DealtTable(playerIndex: 0, noOfPlayers: 3);
        var manager = table.Table;
        Assert.True(manager.readyToPlay!.activeSelf);
        // Power, its panel and the request flag are set by hand so that the rebuild has leftovers
        // to clear. Without this the checks at the end would pass on a table that resets nothing.
        TolvoManager.hasPower = 9;
        manager.powerUI!.SetActive(true);
        table.Selection.alreadyRequested = 1;

        Restore(table, RestorePayloads.Restore(subState: 1, playerIndex: 0, noOfPlayers: 3, turnPointer: turnPointer));

        Assert.Equal(4, GameObject.FindGameObjectsWithTag(TolvoManager.OWN_CARD).Length);
        Assert.Equal(8, GameObject.FindGameObjectsWithTag(TolvoManager.OTHERS_CARD).Length);
        Assert.Single(GameObject.FindGameObjectsWithTag(TolvoManager.OPEN_DECK_POSITION));
        // On the own turn one more object carries the closed deck's tag than on another player's
        // turn.
        Assert.Equal(ownTurn ? 2 : 1, GameObject.FindGameObjectsWithTag(TolvoManager.CLOSED_DECK).Length);
        Assert.False(manager.readyToPlay.activeSelf);
        Assert.Equal("Ready To Play", manager.readyToPlay.GetComponentInChildren<Text>(true)!.text);
        Assert.Equal(turnPointer, TolvoManager.whoseTurn);
        // This is the same child that shows readiness in the ready phase. In play it marks the
        // seat on turn, so a light left over from the ready phase would show up here.
        Assert.Equal(Enumerable.Range(0, 3).Select(g => g == turnPointer), manager.playerZones.Select(z => z.GetChild(4).gameObject.activeSelf));
        Assert.Equal(ownTurn, manager.tolvoButton!.activeSelf);
        Assert.Equal(ownTurn, CardManager.playerTurnLocal);
        Assert.False(manager.powerUI!.activeSelf);
        Assert.Equal(0, TolvoManager.hasPower);
        Assert.Equal(0, table.Selection.alreadyRequested);
    }

    [Fact]
    public void Another_players_draw_and_throw_are_replayed_the_card_growing_then_landing_face_up()
    {
        var table = DepartureTests.DealtTable(playerIndex: 0, noOfPlayers: 3);
        var manager = table.Table;
        // Zero seconds leaves just the frames that the rebuild takes, so the replay can be caught
        // while the drawn card is still growing.
        Restore(table, RestorePayloads.Restore(subState: 1, playerIndex: 0, noOfPlayers: 3, turnPointer: 1, turnRecorder: ["0", "0x"], closedTopCard: 20, openCard: 5), seconds: 0);

        // The drawn card and the glasses are held by reference, because both are gone after the
        // throw and could no longer be looked up.
        var drawn = manager.closedDeckCard!;
        Assert.True(table.Host.RunUntil(() => drawn.transform.localScale.X > 0.19f && manager.glassesBlinking is not null, 90));
        var glasses = manager.glassesBlinking!;
        Assert.Equal(manager.closedDeckVector.Z - 1, glasses.transform.position.Z, 3);

        table.Host.RunFor(1.5);
        Assert.False(GameObject.Exists(glasses));
        Assert.False(GameObject.Exists(drawn));
        Assert.False(manager.isClosedDeckPresent);
        // The thrown card 20 comes from closedTopCard and lies on top, with the payload's openCard
        // 5 beneath it.
        Assert.Same(manager.cardFaces[20 - 1], Sprite(manager.openDeck!));
        Assert.Same(manager.cardFaces[5 - 1], Sprite(manager.openDeckBelow!));
        Assert.Equal(["0", "0x"], manager.reassign.turnRecorder);
    }

    [Fact]
    public void A_black_king_look_after_the_throw_throws_once_and_highlights_the_card_looked_at()
    {
        var table = DepartureTests.DealtTable(playerIndex: 0, noOfPlayers: 3);
        var manager = table.Table;
        Restore(table, RestorePayloads.Restore(subState: 1, playerIndex: 0, noOfPlayers: 3, turnPointer: 1, turnRecorder: ["0", "0x", "0x4x22"], closedTopCard: 13), seconds: 0);

        // The code's last two digits are seat and slot, so "22" is slot 2 of seat 2, the object
        // "222". A colour other than white is the sign of the highlight.
        var looked = table.Find("222").GetComponent<SpriteRenderer>()!;
        Assert.True(table.Host.RunUntil(() => looked.color != Color.white, 600));
        Assert.Single(GameObject.FindGameObjectsWithTag(TolvoManager.CLOSED_DECK));
        Assert.Same(manager.cardFaces[13 - 1], Sprite(manager.openDeck!));
        // The recorder holds both "0x" and "0x4x22", which starts with the same throw. Replaying
        // that throw twice would put card 13 underneath as well, in place of card 5.
        Assert.Same(manager.cardFaces[5 - 1], Sprite(manager.openDeckBelow!));
    }

    [Fact]
    public void A_drawn_card_of_the_local_players_turn_is_back_in_hand_with_the_choice_to_throw()
    {
        var table = DepartureTests.DealtTable(playerIndex: 1, noOfPlayers: 2);
        var manager = table.Table;
        Restore(table, RestorePayloads.Restore(subState: 1, playerIndex: 1, noOfPlayers: 2, turnPointer: 1, turnRecorder: ["0"], closedTopCard: 33), seconds: 2);

        var drawn = manager.closedDeckCard!;
        Assert.Equal("0", CardManager.moveCode);
        Assert.Same(manager.cardFaces[33 - 1], Sprite(drawn));
        Assert.True(drawn.transform.localScale.X > 0.19f);
        // The drawn card has to be the selected one, since the choice to throw acts on the
        // selection. It shows face 32 for card 33, as it is the local player's own draw.
        Assert.Equal([drawn], table.Selection.selectedCardObjects);
        Assert.True(table.Selection.throwBurnButton!.activeSelf);
        Assert.False(manager.isClosedDeckPresent);
        Assert.False(manager.tolvoButton!.activeSelf);
    }

    [Fact]
    public void A_black_king_look_of_the_local_player_is_resumed_after_the_look_so_the_turn_can_end()
    {
        var table = DepartureTests.DealtTable(playerIndex: 0, noOfPlayers: 2);
        var manager = table.Table;
        Restore(table, RestorePayloads.Restore(subState: 1, playerIndex: 0, noOfPlayers: 2, turnPointer: 0, turnRecorder: ["0", "0x", "0x4x12"], closedTopCard: 13), seconds: 3);

        var seen = table.Find("121");
        // The look is already done, so the power stands at 14 and not at the 13 that a thrown 39
        // offers before its look. What is left is to exchange or to decline.
        Assert.Equal(14, TolvoManager.hasPower);
        Assert.Equal("0x4x12", CardManager.moveCode);
        Assert.Equal(["121"], table.Selection.exchangeCardsSelected);
        Assert.Equal([seen], table.Selection.selectedCardObjects);
        Assert.True(manager.powerUI!.activeSelf);
        Assert.Equal("Don't Need", manager.powerUI.transform.Find("DenyPower")!.GetChild(0).GetComponent<Text>()!.text);

        table.Selection.onDenyPower();
        // Declining adds "xx" to the restored code, so the move sent is complete only if "0x4x12"
        // was put back first. The last playerMove is taken, and the quotes are trimmed because the
        // field's text is raw JSON.
        Assert.Equal("0x4x12xx", table.Link.Sent.Where(s => s.Event == "playerMove").Select(s => Tolvo.Engine.Json.JsonValue.Parse(s.Json!).GetField("move")!.Text.Trim('"')).Last());
    }

    /// <summary>
    /// The power follows the card's place in its run of thirteen: 22 - 13 = 9, 37 - 26 = 11, 39 -
    /// 26 = 13. Card 26 is a thirteenth too but offers nothing, so the place alone does not decide
    /// it. A null notice means that the power panel stays hidden.
    /// </summary>
    [Theory]
    [InlineData(7, 7, "Power - See 1 Own Card")]
    [InlineData(22, 9, "Power - See 1 Opponent Card")]
    [InlineData(37, 11, "Power - Exchange 1 card")]
    [InlineData(39, 13, "Power - Exchange 1 card after looking 1 opponent card")]
    [InlineData(26, 0, null)]
    [InlineData(5, 0, null)]
    public void A_thrown_card_of_the_local_players_turn_offers_its_power(int thrown, int power, string? notice)
    {
        var table = DepartureTests.DealtTable(playerIndex: 0, noOfPlayers: 2);
        var manager = table.Table;
        Restore(table, RestorePayloads.Restore(subState: 1, playerIndex: 0, noOfPlayers: 2, turnPointer: 0, turnRecorder: ["0", "0x"], closedTopCard: thrown), seconds: 3);

        Assert.Equal("0x", CardManager.moveCode);
        Assert.True(CardManager.playerTurnLocal);
        Assert.Empty(table.Selection.selectedCardObjects);
        Assert.False(table.Selection.throwBurnButton!.activeSelf);
        Assert.Same(manager.cardFaces[thrown - 1], Sprite(manager.openDeck!));
        Assert.Equal(power, TolvoManager.hasPower);
        Assert.Equal(notice is not null, manager.powerUI!.activeSelf);
        if (notice is not null)
        {
            Assert.Equal(notice, manager.powerUI.transform.Find("PowerInfo")!.GetComponent<Text>()!.text);
        }
    }

    /// <summary>
    /// The local player is server seat 0, so server and local seats agree in both rows. Own cards
    /// turn face up only when the caller is the local player. With caller 2 the same payload leaves
    /// them as backs.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void A_restore_after_a_call_marks_the_caller_and_shows_the_caller_their_own_cards(int caller, int callerLocalSeat)
    {
        var table = DepartureTests.DealtTable(playerIndex: 0, noOfPlayers: 3);
        var manager = table.Table;
        Restore(table, RestorePayloads.Restore(subState: 4, playerIndex: 0, noOfPlayers: 3, turnPointer: 1, isTolvo: caller, playerCards: [21, 0, 23, 24], presence: [[1, 0, 1, 1], [1, 1, 1, 1], [1, 1, 1, 1]]));

        Assert.Equal(caller, TolvoManager.tolvoIndex);
        Assert.Equal(caller, manager.reassign.tolvoIndex);
        Assert.Equal(Enumerable.Range(0, 3).Select(g => g == callerLocalSeat), manager.playerZones.Select(z => z.Find("TolvoMode")!.gameObject.activeSelf));
        // Slot 1 is empty by presence, and its 0 in playerCards is no card number. The others are
        // shifted by one: 21, 23 and 24 become faces 20, 22 and 23.
        var faces = new Sprite?[] { manager.cardFaces[20], null, manager.cardFaces[22], manager.cardFaces[23] };
        for (var c = 0; c < 4; c++)
        {
            var card = manager.SlotCard(0, c);
            Assert.Equal(c == 1, card is null);
            if (card is not null)
            {
                Assert.Same(caller == 0 ? faces[c] : manager.cardBack, Sprite(card.gameObject));
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_play_restore_from_the_lobby_gives_the_turn_and_replays_the_turn_under_way(int subState)
    {
        var table = FreshTable("Lobby");
        // With only "0" recorded, the turn is under way at the point after the draw, so the button
        // to throw must be on offer even though no table was laid before.
        Restore(table, RestorePayloads.Restore(subState, playerIndex: 0, noOfPlayers: 2, turnPointer: 0, turnRecorder: ["0"], isTolvo: 1), seconds: 2);

        Assert.Equal(0, TolvoManager.whoseTurn);
        Assert.Equal("0", CardManager.moveCode);
        Assert.True(table.Selection.throwBurnButton!.activeSelf);
        Assert.False(table.Table.readyToPlay!.activeSelf);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    [InlineData(4, false)]
    public void At_the_score_table_only_the_next_games_ready_phase_is_restored(int subState, bool rebuilt)
    {
        var table = DepartureTests.DealtTable(playerIndex: 0, noOfPlayers: 2);
        NetworkClient.LatestGameState = TolvoManager.END_GAME;
        // A rebuilt table has a card with this same name, so the old object itself is kept and
        // tested for existence.
        var before = table.Find("000");
        Restore(table, RestorePayloads.Restore(subState, playerIndex: 0, noOfPlayers: 2));

        Assert.Equal(!rebuilt, GameObject.Exists(before));
        Assert.Equal(2, table.Table.playerZones.Count);
        Assert.Equal(TolvoManager.END_GAME, NetworkClient.LatestGameState);
    }

    /// <summary>
    /// One value per row is out of bounds: six players, own seat 3 at a table of three, turn
    /// pointer 5, and subState 7. The other values are valid, so a row fails for that one reason.
    /// </summary>
    [Theory]
    [InlineData(6, 0, 0, 1)]
    [InlineData(3, 3, 0, 1)]
    [InlineData(3, 0, 5, 1)]
    [InlineData(3, 0, 0, 7)]
    public void A_restore_the_table_cannot_hold_changes_nothing(int noOfPlayers, int playerIndex, int turnPointer, int subState)
    {
        var table = FreshTable(null);
        var payload = RestorePayloads.Restore(subState, playerIndex, noOfPlayers, turnPointer);
        Restore(table, payload);

        Assert.Empty(table.Table.playerZones);
        Assert.Null(GameObject.FindWithTag(TolvoManager.OPEN_DECK));
    }

    private static TableFixture FreshTable(string? state)
    {
        var table = new TableFixture();
        table.Host.Enter();
        NetworkClient.LatestGameState = state;
        return table;
    }

    /// <summary>Hands the restore to the table and runs the frames of <paramref name="seconds"/> (at least the one the rebuild takes).</summary>
    private static void Restore(TableFixture table, string payload, double seconds = 0.05)
    {
        table.Host.Enter();
        table.Table.OnReassignedGame(TableFixture.Event("rag", payload));
        // Two frames pass before the given time starts, so a call with zero seconds still sees the
        // rebuilt table.
        table.Host.StepFrames(2);
        table.Host.RunFor(seconds);
    }

    private static Sprite? Sprite(GameObject card) => card.GetComponent<SpriteRenderer>()!.sprite;
}
