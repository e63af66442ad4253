/*
 * Restores a seat while cards are looked at, during a turn, after a call and after the end, and
 * checks the payload that comes back. Each test builds a match with a known deck through
 * TestTable, drives it with moves that must be accepted, then reads the JSON object from Restore.
 * The value of subState tells the phases apart: 2 while looking, 1 in play, 4 after a call, 3 once
 * the game is over.
 */
using System.Text.Json;
using Tolvo.Server.Game;

namespace Tolvo.Server.Tests.Game;

public class RestoreTests
{
    [Fact]
    public void A_seat_restored_while_players_look_at_their_cards_gets_its_hand_and_the_table()
    {
        var match = TestTable.Dealt(3, [14]);

        var rag = match.Restore(1);

        Assert.Equal(2, rag.Int("subState"));
        Assert.Equal(1, rag.Int("playerIndex"));
        Assert.Equal(3, rag.Int("noOfPlayers"));
        Assert.Equal(0, rag.Int("turnPointer"));
        Assert.Equal(14, rag.Int("closedTopCard"));
        Assert.Equal(TestTable.Open, rag.Int("openCard"));
        Assert.Equal(TestTable.Hands[1], rag.Ints("playerCards"));
        Assert.Equal(["P0", "P1", "P2"], rag["playerNames"]!.AsArray().Select(n => n!.GetValue<string>()));
        // A filled slot shows as 1, not as its card number, so this field tells nothing about the
        // other hands.
        Assert.All(rag["allPlayersCards"]!.AsArray(), seat => Assert.Equal([1, 1, 1, 1], seat!.AsArray().Select(n => n!.GetValue<int>())));
        Assert.Empty(rag["turnRecorder"]!.AsArray());
        Assert.Equal(-1, rag.Int("isTolvo"));
    }

    /// <summary>
    /// In the last row throwing 14 ends the turn: the recorder is empty, 14 lies open and the
    /// closed top is 7, the lowest card not already stacked. After a thrown 9 or 13 the turn goes
    /// on, so the open card is still 40.
    /// </summary>
    public static TheoryData<int, string[], string[], int, int> TurnsUnderWay => new()
    {
        // drawn card, codes of seat 0 so far, turnRecorder, closedTopCard, openCard
        { 14, [], [], 14, TestTable.Open },
        { 14, ["1"], ["1"], 14, TestTable.Open },
        { 14, ["0"], ["0"], 14, TestTable.Open },
        { 9, ["0", "0x"], ["0", "0x"], 9, TestTable.Open },
        { 13, ["0", "0x", "look 1 2", "0x4x12"], ["0", "0x", "0x4x12"], 13, TestTable.Open },
        { 14, ["0", "0x"], [], 7, 14 },
    };

    [Theory]
    [MemberData(nameof(TurnsUnderWay))]
    public void A_restore_during_play_replays_the_turn_under_way(int drawn, string[] codes, string[] recorder, int closedTop, int open)
    {
        var match = TestTable.Playing(2, drawn);
        foreach (var code in codes)
        {
            // Only the prefix is read: the look always has target 1 and slot 2. It goes through
            // NeedCardInfo, not Move, and the recorder does not list it.
            if (code.StartsWith("look", StringComparison.Ordinal))
                match.Look(0, 1, 2);
            else
                match.Play(0, code);
        }

        foreach (var seat in new[] { 0, 1 })
        {
            var rag = match.Restore(seat);
            Assert.Equal(1, rag.Int("subState"));
            Assert.Equal(recorder, rag["turnRecorder"]!.AsArray().Select(n => n!.GetValue<string>()));
            Assert.Equal(JsonValueKind.Array, rag["turnRecorder"]!.GetValueKind());
            Assert.Equal(closedTop, rag.Int("closedTopCard"));
            Assert.Equal(open, rag.Int("openCard"));
            Assert.Equal(match.HandOf(seat), rag.Ints("playerCards"));
        }
    }

    [Fact]
    public void Burned_slots_show_as_empty_and_a_call_is_restored_with_its_caller()
    {
        var match = TestTable.Playing(3, 14, 16);
        match.Play(0, "xx0");
        match.Play(1, "2");

        var rag = match.Restore(2);

        Assert.Equal(4, rag.Int("subState"));
        Assert.Equal(1, rag.Int("isTolvo"));
        Assert.Equal(2, rag.Int("turnPointer"));
        Assert.Equal([0, 1, 1, 1], rag["allPlayersCards"]!.AsArray()[0]!.AsArray().Select(n => n!.GetValue<int>()));
    }

    [Fact]
    public void A_restore_after_the_game_gives_the_totals_with_penalties()
    {
        var match = TestTable.Playing(2, 14, 16);
        match.Play(0, "xx1");
        match.Play(1, "2");
        match.DrawAndThrow(0);

        var rag = match.Restore(1);

        Assert.Equal(3, rag.Int("subState"));
        // Seat 1 holds 5 + 6 + 5 + 6 = 22. Seat 0 was dealt only 1 + 2 + 3 + 4 = 10, so its 15
        // must include penalty points.
        Assert.Equal([15, 22], rag.Ints("finalTotals"));
        Assert.Equal(["P0", "P1"], rag["playerNames"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.DoesNotContain("playerCards", rag.Select(f => f.Key));
    }
}
