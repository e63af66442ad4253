using System.Text.Json;
using System.Text.Json.Nodes;
using Tolvo.Server.Game;

namespace Tolvo.Server.Tests.Game;

public class DealAndReadyTests
{
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    public void Start_sends_each_seat_its_own_cards_and_the_shared_tops(int players, int first)
    {
        var shuffler = new StackedShuffler(TestTable.Hands.Take(players).SelectMany(h => h).Append(TestTable.Open).Append(7).ToList());
        var match = new Match([.. Enumerable.Range(0, players).Select(p => $"P{p}")], first, shuffler);

        var messages = match.Start().Messages;

        Assert.Equal(players, messages.Count);
        for (var seat = 0; seat < players; seat++)
        {
            var start = messages.To(seat, "startGame");
            Assert.Equal(
                ["restart", "playerIndex", "noOfPlayers", "turnPointer", "closedTopCard", "openCard", "playerCards", "playerNames"],
                start.Select(f => f.Key));
            Assert.Equal(0, start.Int("restart"));
            Assert.Equal(seat, start.Int("playerIndex"));
            Assert.Equal(players, start.Int("noOfPlayers"));
            Assert.Equal(first, start.Int("turnPointer"));
            Assert.Equal(7, start.Int("closedTopCard"));
            Assert.Equal(TestTable.Open, start.Int("openCard"));
            Assert.Equal(TestTable.Hands[seat], start.Ints("playerCards"));
            Assert.Equal(JsonValueKind.String, start["playerNames"]!.AsArray()[players - 1]!.GetValueKind());
            Assert.Equal(JsonValueKind.Number, start["playerCards"]!.AsArray()[0]!.GetValueKind());
        }
        Assert.Equal(MatchPhase.Ready, match.Phase);
    }

    [Fact]
    public void The_crypto_shuffler_deals_every_card_of_the_pack_once()
    {
        var match = new Match(["A", "B", "C", "D"], 0, CryptoShuffler.Instance);
        var messages = match.Start().Messages;
        var seen = messages.SelectMany(m => m.Payload!.Ints("playerCards")).Append(match.OpenTopCard).ToList();
        Assert.Equal(17, seen.Distinct().Count());
        Assert.All(seen, card => Assert.InRange(card, 1, Cards.PackSize));
        Assert.Equal(Cards.PackSize - 17, match.ClosedCount);
    }

    [Fact]
    public void Each_ready_is_broadcast_and_play_starts_when_all_are_ready()
    {
        var match = TestTable.Dealt(3, [7]);

        var first = match.Ready(1).Messages;
        Assert.Equal(3, first.Count);
        Assert.All(first, m => Assert.Equal(1, m.Payload!.Int("index")));
        Assert.All(first, m => Assert.Equal("cardsSeenReadyPlay", m.Event));
        Assert.False(match.Ready(1).Accepted);
        Assert.Equal(3, match.Ready(0).Messages.Count);

        var last = match.Ready(2).Messages;

        Assert.Equal(3, last.Count(m => m.Event == "startPlay"));
        Assert.Equal(MatchPhase.Play, match.Phase);
        Assert.False(match.Ready(0).Accepted);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Play_again_deals_a_new_game_opened_by_the_next_seat(int first, int next)
    {
        var match = TestTable.Ready(TestTable.Dealt(2, [14, 16, 17], first));
        match.Play(first, "2");
        match.DrawAndThrow(1 - first);
        Assert.Equal(MatchPhase.Over, match.Phase);

        // The first to ask is named to every seat, so the score tables can say who is still to decide.
        var chosen = match.PlayAgain(0).Messages;
        Assert.Equal([(0, "playAgainChosen", 0), (1, "playAgainChosen", 0)], chosen.Select(m => (m.Seat, m.Event, m.Payload!.Int("index"))));
        Assert.False(match.PlayAgain(0).Accepted);
        var again = match.PlayAgain(1).Messages;

        Assert.All(again, m => Assert.Equal("startGame", m.Event));
        Assert.All(again, m => Assert.Equal(1, m.Payload!.Int("restart")));
        Assert.All(again, m => Assert.Equal(next, m.Payload!.Int("turnPointer")));
        Assert.Equal(MatchPhase.Ready, match.Phase);
        Assert.Equal(0, match.PenaltyOf(0));
    }

    [Fact]
    public void Play_again_is_refused_while_a_game_is_on()
    {
        var match = TestTable.Playing(2, 7);
        Assert.False(match.PlayAgain(0).Accepted);
    }

    [Fact]
    public void Payloads_serialise_as_plain_json()
    {
        var match = TestTable.Playing(2, 7);
        var text = match.Play(0, "0").To(1).ToJsonString();
        Assert.Contains("\"changeTurn\":false", text, StringComparison.Ordinal);
        Assert.Contains("\"othersMove\":true", text, StringComparison.Ordinal);
        Assert.IsType<JsonObject>(JsonNode.Parse(text));
    }
}
