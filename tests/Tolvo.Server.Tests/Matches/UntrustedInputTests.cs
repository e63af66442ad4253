/*
 * Sends broken, untimely, oversized, binary and too frequent messages from a player in a running
 * match, and checks that the match state stays the same. A test records MatchState, sends its
 * input and compares the state afterwards. A dropped message gives no event to wait for, so
 * RoundTripAsync is used to learn that the server has read past it and that the connection still
 * answers. Log lines then tell which guard dropped the message, because an unchanged match alone
 * would not show that.
 */
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Tolvo.Server.Tests.Support;

namespace Tolvo.Server.Tests.Matches;

/// <summary>Whatever a peer sends, the match stays exactly as it was and the connection keeps working.</summary>
public sealed class UntrustedInputTests
{
    /// <summary>
    /// Each row is a label and a raw frame. In "42", 4 is an engine.io message and 2 a socket.io
    /// event; "451-" announces a binary event with one attachment, and 9 is no engine.io packet
    /// type. The rows go from broken JSON through wrong field types to the last four, which are
    /// well formed but come at the wrong time in a match. A new row needs a frame that must leave a
    /// two-player match in play untouched.
    /// </summary>
    public static TheoryData<string, string> BadFrames => new()
    {
        { "not JSON", "42[\"playerMove\",{\"move\":\"0\"" },
        { "not an array", "42{\"playerMove\":1}" },
        { "name not a string", "42[7,{}]" },
        { "empty array", "42[]" },
        { "payload a string", "42[\"playerMove\",\"0\"]" },
        { "move a number", "42[\"playerMove\",{\"move\":0,\"cardValue\":[],\"turnPointer\":0}]" },
        { "cardValue a string", "42[\"playerMove\",{\"move\":\"0\",\"cardValue\":\"12\",\"turnPointer\":0}]" },
        { "cardValue of strings", "42[\"playerMove\",{\"move\":\"0\",\"cardValue\":[\"12\"],\"turnPointer\":0}]" },
        { "a field named twice", "42[\"playerMove\",{\"move\":\"0\",\"move\":\"0\",\"cardValue\":[0],\"turnPointer\":0}]" },
        { "turnPointer missing", "42[\"playerMove\",{\"move\":\"0\",\"cardValue\":[]}]" },
        { "turnPointer fractional", "42[\"playerMove\",{\"move\":\"0\",\"cardValue\":[],\"turnPointer\":0.5}]" },
        { "move too long", "42[\"playerMove\",{\"move\":\"0000000000000000000000\",\"cardValue\":[],\"turnPointer\":0}]" },
        { "move of other letters", "42[\"playerMove\",{\"move\":\"0y\",\"cardValue\":[],\"turnPointer\":0}]" },
        { "needCardInfo with strings", "42[\"needCardInfo\",{\"playerIndex\":\"1\",\"cardIndex\":\"0\",\"cardValue\":0}]" },
        { "needCardInfo without power", "42[\"needCardInfo\",{\"playerIndex\":1,\"cardIndex\":0,\"cardValue\":0}]" },
        { "unknown event", "42[\"dropTables\",{}]" },
        { "deep nesting", "42[\"playerMove\"," + new string('[', 500) + new string(']', 500) + "]" },
        { "binary event packet", "451-[\"playerMove\",{\"_placeholder\":true,\"num\":0}]" },
        { "unknown engine.io packet", "9hello" },
        { "empty frame", "" },
        { "playAgain during play", "42[\"playAgain\"]" },
        { "second ready", "42[\"cardsSeenReadyPlay\"]" },
        { "game start again", "42[\"requestGameStart\"]" },
        { "computer player mid-match", "42[\"requestAddBot\"]" },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public async Task A_bad_frame_is_dropped_and_changes_nothing(string what, string frame)
    {
        await using var server = await TestServer.StartAsync(Tables.Repeatable);
        var (code, clients, _) = await Tables.PlayingAsync(server, 2);
        var before = server.MatchState(code);

        await clients[0].SendRawAsync(frame);
        // The sender's round trip shows that the frame has been read; the other client's lets a
        // move wrongly passed on arrive before moves are counted.
        await clients[0].RoundTripAsync();
        await clients[1].RoundTripAsync();

        Assert.Equal(before, server.MatchState(code));
        Assert.Equal(0, clients[0].Count("playerMove") + clients[1].Count("playerMove"));
        // The label is the failure message, so a closed connection names the row that caused it.
        Assert.False(clients[0].Closed.IsCompleted, what);
        // Log lines start with their level. Bad input may be logged, but not as an error.
        Assert.DoesNotContain(server.Logs.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_oversized_message_is_dropped_and_the_connection_goes_on()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            Tables.Repeatable(o);
            o.MaxPayloadBytes = 2048;
        });
        var (code, clients, _) = await Tables.PlayingAsync(server, 2);
        var before = server.MatchState(code);
        // The padding of 100,000 characters alone takes the message far over the 2048 bytes
        // allowed.
        var huge = new JsonObject { ["move"] = "0", ["cardValue"] = new JsonArray(), ["turnPointer"] = 0, ["pad"] = new string('x', 100_000) };

        await clients[0].EmitAsync("playerMove", huge);
        await clients[0].RoundTripAsync();

        Assert.Equal(before, server.MatchState(code));
        Assert.True(server.Logs.Contains("dropped a message over 2048 bytes"));
        Assert.Equal(0, clients[1].Count("playerMove"));
    }

    [Fact]
    public async Task A_binary_websocket_message_is_dropped()
    {
        await using var server = await TestServer.StartAsync(Tables.Repeatable);
        var (code, clients, _) = await Tables.PlayingAsync(server, 2);
        var before = server.MatchState(code);

        // The text is an event in form, so the log line below is what shows that it was dropped
        // for its binary message type and not for its content.
        await clients[0].SendRawAsync("42[\"playerMove\"]", WebSocketMessageType.Binary);
        await clients[0].RoundTripAsync();

        Assert.Equal(before, server.MatchState(code));
        Assert.True(server.Logs.Contains("dropped a binary message"));
    }

    [Fact]
    public async Task A_flood_is_dropped_and_a_peer_that_keeps_flooding_is_cut_off()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            Tables.Repeatable(o);
            // Ten events may come at once and five more per second; after 50 drops the peer is cut
            // off. The 500 sends below go far past both limits.
            o.EventsPerSecond = 5;
            o.EventBurst = 10;
            o.FloodDisconnectDrops = 50;
        });
        var (code, clients, _) = await Tables.PlayingAsync(server, 2);
        var before = server.MatchState(code);
        // Seat 1 is not on turn, so even the draws that get under the rate limit must be refused
        // and leave the match as it was.
        var outOfTurn = MatchHostingTests.Draw(clients[1], 1);

        for (int i = 0; i < 500 && !clients[1].Closed.IsCompleted; i++)
        {
            // The server may cut the line between the check of Closed and the send, and then the
            // send throws. That is the expected end of the flood.
            try
            {
                await clients[1].EmitAsync("playerMove", outOfTurn);
            }
            catch (WebSocketException)
            {
                break;
            }
        }

        // The wait is bounded in real time, so a server that never cuts the peer off fails the
        // test instead of hanging it. The reason shows that the server ended the connection with a
        // packet.
        Assert.Equal("disconnect packet", await clients[1].Closed.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.True(server.Logs.Contains("exceeds the message rate"));
        Assert.True(server.Logs.Contains("keeps flooding"));
        await clients[0].WaitForAsync("playerDisconnected");
        Assert.Equal(before, server.MatchState(code));
        // The flooder is treated like a dropped player: it keeps its seat and is marked away.
        Assert.Equal([false, true], server.Lobby(code).Describe().Away);
    }
}
