/*
 * Replays seeded bot games without a network and checks that each seat's TableModel can be kept
 * right from that seat's messages alone. BotTable drives the match and reports through two hooks:
 * Acted notes which card a bot asked to look at, and Watch passes each outgoing message to the
 * SeatFeed of its seat, which applies it to the model. After each step Agree compares the models
 * with the match's fingerprint and fails on a difference or a refused message.
 */
using Project.Managers;
using Project.Networking;
using Tolvo.Engine.Json;
using Tolvo.Server.Bots;
using Tolvo.Server.Game;
using static Project.Networking.PayloadReader;

namespace Tolvo.EndToEnd.Tests.Match;

/// <summary>
/// Whole games of computer players in the rules core, every seat's messages fed to a table model
/// of that seat alone: after every command each model agrees with the server's match.
/// </summary>
public class ModelReplayTests
{
    /// <summary>
    /// The second number only switches departures on when above zero; they take place in the second
    /// game.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 0)]
    [InlineData(4, 2)]
    public void Every_seats_model_follows_whole_games_to_the_server_state(int players, int leaveAtGame)
    {
        for (var seed = 0; seed < 25; seed++)
        {
            // Everything random hangs on the seed. Bot seeds stay distinct between seats and runs
            // as long as there are fewer than ten players: seed 3 gives 30 to 33.
            var table = new BotTable(new Tolvo.Server.Game.Match([.. Enumerable.Range(0, players).Select(p => "B" + p)], seed % players, new SeededShuffler(seed)), [.. Enumerable.Range(0, players).Select(p => new TolvoBot(seed * 10 + p))]);
            var seats = Enumerable.Range(0, players).Select(_ => new SeatFeed()).ToList();
            // An action that is not a look stores null, so a stale request cannot be matched to a
            // later cardInfo.
            table.Acted = (seat, action) => seats[seat].Asked = action as LookAction;
            table.Watch = message => seats[message.Seat].Take(message);
            var steps = 0;
            // The hooks must be set before this, or the models would miss the startGame messages.
            table.Deliver(table.Match.Start().Messages);
            for (var game = 0; game < 2 && table.Match.Phase != MatchPhase.Abandoned; game++)
            {
                // After the first game the phase is still Over, so the zero step count is what
                // lets the loop enter and play the second.
                while (table.Match.Phase != MatchPhase.Over || steps == 0)
                {
                    Assert.True(table.Step(), $"seed {seed}: the bots stalled");
                    steps++;
                    // With four players, one leaves at the first multiple of 40 that falls in play
                    // and another at the next, then two remain and nobody else goes.
                    if (leaveAtGame > 0 && game == 1 && steps % 40 == 0 && seats.Count > 2 && table.Match.Phase == MatchPhase.Play)
                    {
                        table.Leave(1);
                        // Later seats move down by one, keeping the list index equal to the seat
                        // number that messages and Agree use.
                        seats.RemoveAt(1);
                    }

                    Agree(table, seats, $"seed {seed} step {steps}");
                    if (table.Match.Phase == MatchPhase.Abandoned)
                    {
                        break;
                    }
                }

                steps = 0;
                Assert.All(seats, seat => Assert.Equal(TablePhase.Over, seat.Model.Phase));
                Assert.All(seats, seat => Assert.Equal(table.Match.PlayerCount, seat.Model.Scores.Count));
            }
        }
    }

    private static void Agree(BotTable table, List<SeatFeed> seats, string when)
    {
        var server = ServerMatchView.Parse(table.Match.Fingerprint());
        for (var seat = 0; seat < seats.Count; seat++)
        {
            var broken = new List<string>();
            TableInvariants.ModelAgrees(seats[seat].Model, server, broken);
            // The failure text carries seed, step, model and fingerprint, enough to find the step
            // at which they parted.
            Assert.True(broken.Count == 0, $"{when}, seat {seat}: {string.Join("; ", broken)}\n{MatchReading.Describe(seats[seat].Model)}\n{table.Match.Fingerprint()}");
            Assert.True(seats[seat].Refusals.Count == 0, $"{when}, seat {seat}: {string.Join("; ", seats[seat].Refusals)}");
        }
    }

    /// <summary>One seat's messages taken into its model as the table takes them.</summary>
    private sealed class SeatFeed
    {
        public TableModel Model { get; } = new();

        public List<string> Refusals { get; } = [];

        public LookAction? Asked { get; set; }

        public void Take(Outgoing message)
        {
            // An empty payload is read as an empty object, so events without data go through the
            // same path.
            var payload = JsonValue.Parse(message.PayloadJson.Length == 0 ? "{}" : System.Text.Encoding.UTF8.GetString(message.PayloadJson.Span));
            // A cardInfo gives only the value here; whose card and which slot come from the
            // remembered look. Without one, or for an event not listed, the model is left alone
            // and nothing counts as refused.
            var outcome = message.Event switch
            {
                "startGame" => Model.ApplyStart(MessageReader.ReadGameStart(payload)),
                "cardsSeenReadyPlay" => Model.ApplyReady(ReadInt(payload, "index")),
                "startPlay" => Model.ApplyStartPlay(),
                "playerMove" => Model.ApplyMove(MessageReader.ReadPlayerMove(payload)),
                "cardInfo" when Asked is { } asked => Model.ApplyCardInfo(asked.PlayerIndex, asked.CardIndex, ReadInt(payload, "cardValue")),
                "playerLeft" => Model.ApplyDeparture(Departure(payload)),
                _ => ModelOutcome.Applied,
            };
            if (outcome != ModelOutcome.Applied)
            {
                Refusals.Add($"{message.Event}: {Model.LastReason}");
            }
        }

        private static TableDeparture Departure(JsonValue payload)
        {
            // Optional numbers read as 0 when absent, so a departure message may leave out what
            // does not apply; only "index" is read unconditionally.
            int Int(string key) => payload.GetField(key) is not null ? ReadInt(payload, key) : 0;
            var recorded = payload.GetField("turnRecorder") is not null ? ReadString(payload, "turnRecorder") : MoveCodes.NO_TURN;
            return new TableDeparture(
                ReadInt(payload, "index"), Int("newIndex"), Int("turnPointer"), Int("subState"), [], Int("removeTolvo") == 1,
                recorded, payload.GetField("wlpt") is not null && ReadBool(payload, "wlpt"), Int("closedTopCard"), Int("openCard"));
        }
    }
}
