/*
 * Checks the stretch between the deal and the first turn, when players look at two of their cards
 * and report ready, and how a turn is opened. The local player reports through the button or
 * OnCardsSeenReadyToPlay, other players' signals come in through PlayerCardsSeenReadyPlay, and
 * OnStartPlay ends the phase for everyone. The seat marker serves twice: it means "ready" before
 * play and "on turn" after it, so the start of play has to clear it before marking one seat.
 * Several tests write TolvoManager's and CardManager's static fields directly to set up a called
 * game.
 */
using Project.Managers;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.match;

public class TableReadyPhaseTests
{
    /// <summary>
    /// One card for each slot of the local player; card n shows faces[n - 1], so 7 and 46 in the
    /// outer slots appear as faces[6] and faces[45].
    /// </summary>
    private static readonly int[] Cards = [7, 20, 33, 46];

    /// <summary>
    /// Another player's look at a card is shown by the card's animator, so its enabled flag tells
    /// whether the look is going on.
    /// </summary>
    private static bool Looking(TableFixture table, int localSeat, int slot) =>
        table.Zone(localSeat).GetChild(slot).GetComponent<Animator>()!.enabled;

    [Fact]
    public void The_deal_ends_with_the_two_starting_cards_shown_the_ready_button_up_and_the_others_looking()
    {
        var table = new TableFixture();
        table.DealAndLook(TableFixture.StartPayload(playerIndex: 1, noOfPlayers: 3, playerCards: Cards));

        var faces = table.Table.cardFaces;
        Assert.Equal([faces[6], table.Table.cardBack, table.Table.cardBack, faces[45]], Enumerable.Range(0, 4).Select(s => table.SpriteIn(0, s)));
        Assert.True(table.Table.readyToPlay!.activeSelf);
        Assert.All(new[] { 1, 2 }, seat => Assert.Equal([true, false, false, true], Enumerable.Range(0, 4).Select(s => Looking(table, seat, s))));
        // The local player's cards are turned face up instead of being animated.
        Assert.False(Looking(table, 0, 0));
    }

    [Fact]
    public void Pressing_ready_sends_one_signal_and_waits_for_the_others()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 2));

        table.Host.Tap("ReadyToPlay");
        Assert.Equal(["cardsSeenReadyPlay"], table.Link.Events);
        table.Host.Tap("ReadyToPlay");
        // Goes past the disabled button, so the method itself must also refuse to send a second
        // signal.
        table.Table.OnCardsSeenReadyToPlay();

        Assert.Equal(["cardsSeenReadyPlay"], table.Link.Events);
        var ready = table.Table.readyToPlay!;
        Assert.False(ready.GetComponent<Button>()!.interactable);
        Assert.Equal(TolvoManager.WAITING_TEXT, ready.GetComponentInChildren<Text>()!.text);
        Assert.True(table.MarkerShown(0));
        Assert.False(table.MarkerShown(1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ready_player_gets_the_marker_and_stops_looking_even_when_the_signal_comes_during_the_deal(bool duringDeal)
    {
        var table = new TableFixture();
        var payload = TableFixture.StartPayload(playerIndex: 1, noOfPlayers: 4);
        var ready = TableFixture.SeatEvent("cardsSeenReadyPlay", 0);
        if (duringDeal)
        {
            // Seat 0 sits at local seat 3: its zone is the last one dealt.
            table.StartDeal(payload);
            table.Host.StepFrames(3);
            // Makes sure that the signal really comes before the seat's zone exists; the table
            // then has to remember it and apply it once the zone is dealt.
            Assert.True(table.Table.playerZones.Count < 4);
            table.Table.PlayerCardsSeenReadyPlay(ready);
            table.FinishDeal();
        }
        else
        {
            table.Deal(payload);
            table.Table.PlayerCardsSeenReadyPlay(ready);
        }

        Assert.True(table.MarkerShown(3));
        Assert.False(Looking(table, 3, 0));
        Assert.False(Looking(table, 3, 3));
        // Stopping the animator alone could leave the card in whatever tint the animation had
        // reached, so the colour must be back to plain white.
        Assert.Equal(Color.white, table.Zone(3).GetChild(3).GetComponent<SpriteRenderer>()!.color);
        Assert.True(Looking(table, 2, 0));
        Assert.False(table.MarkerShown(2));
    }

    public static TheoryData<int, int, bool> Turns => new()
    {
        // own seat, turnPointer, whether the call button shows
        { 1, 1, true },
        { 1, 2, false },
        { 0, 1, false },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Start_of_play_turns_the_cards_back_stops_all_looking_and_marks_only_the_seat_whose_turn_it_is(int own, int turnPointer, bool ownTurn)
    {
        var table = new TableFixture();
        table.DealAndLook(TableFixture.StartPayload(playerIndex: own, noOfPlayers: 3, turnPointer: turnPointer, playerCards: Cards));
        table.Table.OnCardsSeenReadyToPlay();
        // One other player was ready before this client could hear of it: no signal comes for them.
        var missed = (own + 1) % 3;
        foreach (var seat in Enumerable.Range(0, 3).Where(seat => seat != missed))
        {
            table.Table.PlayerCardsSeenReadyPlay(TableFixture.SeatEvent("cardsSeenReadyPlay", seat));
        }

        table.Table.OnStartPlay(TableFixture.Event("startPlay", "{}"));
        table.Host.RunFor(1);
        table.Host.Enter();

        Assert.All(Enumerable.Range(1, 2), seat => Assert.False(Looking(table, seat, 0) || Looking(table, seat, 3)));
        // With own seat 1 and turnPointer 2 the turn is at local seat 1; when turnPointer equals
        // the own seat it is at local seat 0.
        var turnSeat = table.Table.PlayerLocalIndex(turnPointer);
        int[] seats = [0, 1, 2];
        Assert.Equal(seats.Select(seat => seat == turnSeat), seats.Select(table.MarkerShown));
        Assert.All(Enumerable.Range(0, 4), s => Assert.Same(table.Table.cardBack, table.SpriteIn(0, s)));
        var ready = table.Table.readyToPlay!;
        Assert.False(ready.activeSelf);
        // Though hidden, the button must be usable again and carry its first label, ready for the
        // next deal at this table.
        Assert.True(ready.GetComponent<Button>()!.interactable);
        // The button is inactive by now, so its label is found only by a search that includes
        // inactive children.
        Assert.Equal(TolvoManager.READY_TEXT, ready.GetComponentInChildren<Text>(includeInactive: true)!.text);
        Assert.Equal(turnPointer, TolvoManager.whoseTurn);
        Assert.Equal(ownTurn, table.Table.tolvoButton!.activeSelf);
        Assert.Equal(ownTurn, GameObject.Find(TolvoManager.CLOSED_DECK_CARD) is not null);
        Assert.Equal(ownTurn, CardManager.playerTurnLocal);
    }

    [Fact]
    public void The_own_turn_after_a_call_opens_the_selection_without_the_call_button()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 2));
        // A caller other than -1 means that the game has been called, so the button must stay
        // down. The power and the half-made move code set next are leftovers that NextTurn has to
        // clear.
        TolvoManager.tolvoIndex = 1;
        TolvoManager.hasPower = 9;
        CardManager.moveCode = "0x";

        table.Table.NextTurn(0, 0);

        Assert.False(table.Table.tolvoButton!.activeSelf);
        Assert.NotNull(GameObject.Find(TolvoManager.CLOSED_DECK_CARD));
        Assert.True(CardManager.playerTurnLocal);
        Assert.Equal("", CardManager.moveCode);
        Assert.Equal(0, TolvoManager.hasPower);
        Assert.True(table.MarkerShown(0));
    }

    [Fact]
    public void The_called_game_mark_shows_on_the_caller_until_the_game_ends()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 2, noOfPlayers: 3));
        // From own seat 2 of 3, server seat 0 sits at (0 - 2 + 3) % 3 = 1, the zone searched
        // below.
        TolvoManager.tolvoIndex = 0;
        table.Table.TolvoModeAnimation();
        var mark = table.Zone(1).Find(TolvoManager.TOLVO_MODE)!.gameObject;
        Assert.True(mark.activeSelf);

        table.Table.OnGameEnd(TableFixture.GameEnd([3, 4, 5]));

        Assert.False(mark.activeSelf);
    }
}
