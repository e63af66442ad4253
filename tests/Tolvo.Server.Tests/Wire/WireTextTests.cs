/*
 * Pins the wire text of match frames in two ways. The scripted test plays one fixed game on a
 * stacked deck and compares each recorded frame with Golden, so a failure shows the differing
 * text. The bot test plays many seeded moves and compares a single SHA-256 over their frames with
 * GamesDigest, which covers far more but tells only that something changed. Both turn messages
 * into lines of seat and frame through the Frame and Text helpers, and both depend on the order in
 * which frames are produced.
 */
using System.Security.Cryptography;
using System.Text;
using Tolvo.Server.Bots;
using Tolvo.Server.Game;
using Tolvo.Server.Tests.Game;
using Tolvo.Server.Wire;

namespace Tolvo.Server.Tests.Wire;

/// <summary>
/// The exact text of the match's frames as they go on the wire. Clients read field order,
/// spacing and escaping as they are, so any change in how payloads are built or encoded must
/// leave every byte here alone.
/// </summary>
public sealed class WireTextTests
{
    // SHA-256 of every frame of the bot games below, one "seat frame" line each.
    private const string GamesDigest = "477fcb2731683099c107435bec94e9193287f874fe0de1ce627dcc27afb4a4b5";

    // Seat, then the frame: a deal with a name that is not plain ASCII, the ready phase, a power
    // and its look, a take put back, a call, a right and a wrong burn that ends the game, a
    // restore and a departure.
    private const string Golden = """
0 42["startGame",{"restart":0,"playerIndex":0,"noOfPlayers":3,"turnPointer":1,"closedTopCard":9,"openCard":40,"playerCards":[1,2,3,4],"playerNames":["P0","Zoë \\ é","P2"]}]
1 42["startGame",{"restart":0,"playerIndex":1,"noOfPlayers":3,"turnPointer":1,"closedTopCard":9,"openCard":40,"playerCards":[5,6,18,19],"playerNames":["P0","Zoë \\ é","P2"]}]
2 42["startGame",{"restart":0,"playerIndex":2,"noOfPlayers":3,"turnPointer":1,"closedTopCard":9,"openCard":40,"playerCards":[10,23,36,49],"playerNames":["P0","Zoë \\ é","P2"]}]
0 42["cardsSeenReadyPlay",{"index":0}]
1 42["cardsSeenReadyPlay",{"index":0}]
2 42["cardsSeenReadyPlay",{"index":0}]
0 42["cardsSeenReadyPlay",{"index":2}]
1 42["cardsSeenReadyPlay",{"index":2}]
2 42["cardsSeenReadyPlay",{"index":2}]
0 42["startPlay",{"turnPointer":1}]
1 42["startPlay",{"turnPointer":1}]
2 42["startPlay",{"turnPointer":1}]
0 42["playerMove",{"turnPointer":1,"changeTurn":false,"move":"0","isTolvo":-1,"nextTurn":1,"gameEnd":false,"closedTopCard":0,"openCard":40,"allotPower":0,"othersMove":true,"playerCards":[1,2,3,4],"reshuffle":0,"burnCards":[]}]
1 42["playerMove",{"turnPointer":1,"changeTurn":false,"move":"0","isTolvo":-1,"nextTurn":1,"gameEnd":false,"closedTopCard":0,"openCard":40,"allotPower":0,"othersMove":false,"playerCards":[5,6,18,19],"reshuffle":0,"burnCards":[]}]
2 42["playerMove",{"turnPointer":1,"changeTurn":false,"move":"0","isTolvo":-1,"nextTurn":1,"gameEnd":false,"closedTopCard":0,"openCard":40,"allotPower":0,"othersMove":true,"playerCards":[10,23,36,49],"reshuffle":0,"burnCards":[]}]
0 42["playerMove",{"turnPointer":1,"changeTurn":false,"move":"0x","isTolvo":-1,"nextTurn":1,"gameEnd":false,"closedTopCard":0,"openCard":9,"allotPower":9,"othersMove":true,"playerCards":[1,2,3,4],"reshuffle":0,"burnCards":[]}]
1 42["playerMove",{"turnPointer":1,"changeTurn":false,"move":"0x","isTolvo":-1,"nextTurn":1,"gameEnd":false,"closedTopCard":0,"openCard":9,"allotPower":9,"othersMove":false,"playerCards":[5,6,18,19],"reshuffle":0,"burnCards":[]}]
2 42["playerMove",{"turnPointer":1,"changeTurn":false,"move":"0x","isTolvo":-1,"nextTurn":1,"gameEnd":false,"closedTopCard":0,"openCard":9,"allotPower":9,"othersMove":true,"playerCards":[10,23,36,49],"reshuffle":0,"burnCards":[]}]
1 42["cardInfo",{"cardValue":49,"playerIndex":2,"cardIndex":3}]
0 42["playerMove",{"turnPointer":1,"changeTurn":true,"move":"0x2x23","isTolvo":-1,"nextTurn":2,"gameEnd":false,"closedTopCard":16,"openCard":9,"allotPower":0,"othersMove":true,"playerCards":[1,2,3,4],"reshuffle":0,"burnCards":[]}]
1 42["playerMove",{"turnPointer":1,"changeTurn":true,"move":"0x2x23","isTolvo":-1,"nextTurn":2,"gameEnd":false,"closedTopCard":16,"openCard":9,"allotPower":0,"othersMove":false,"playerCards":[5,6,18,19],"reshuffle":0,"burnCards":[]}]
2 42["playerMove",{"turnPointer":1,"changeTurn":true,"move":"0x2x23","isTolvo":-1,"nextTurn":2,"gameEnd":false,"closedTopCard":16,"openCard":9,"allotPower":0,"othersMove":true,"playerCards":[10,23,36,49],"reshuffle":0,"burnCards":[]}]
0 42["playerMove",{"turnPointer":2,"changeTurn":false,"move":"1","isTolvo":-1,"nextTurn":2,"gameEnd":false,"closedTopCard":0,"openCard":9,"allotPower":0,"othersMove":true,"playerCards":[1,2,3,4],"reshuffle":0,"burnCards":[]}]
1 42["playerMove",{"turnPointer":2,"changeTurn":false,"move":"1","isTolvo":-1,"nextTurn":2,"gameEnd":false,"closedTopCard":0,"openCard":9,"allotPower":0,"othersMove":true,"playerCards":[5,6,18,19],"reshuffle":0,"burnCards":[]}]
2 42["playerMove",{"turnPointer":2,"changeTurn":false,"move":"1","isTolvo":-1,"nextTurn":2,"gameEnd":false,"closedTopCard":0,"openCard":9,"allotPower":0,"othersMove":false,"playerCards":[10,23,36,49],"reshuffle":0,"burnCards":[]}]
2 42["playerMove",{"turnPointer":2,"changeTurn":false,"move":"1x","isTolvo":-1,"nextTurn":2,"gameEnd":false,"closedTopCard":0,"openCard":9,"allotPower":0,"othersMove":false,"playerCards":[10,23,36,49],"reshuffle":0,"burnCards":[]}]
0 42["playerMove",{"turnPointer":2,"changeTurn":true,"move":"2","isTolvo":2,"nextTurn":0,"gameEnd":false,"closedTopCard":16,"openCard":9,"allotPower":0,"othersMove":true,"playerCards":[1,2,3,4],"reshuffle":0,"burnCards":[]}]
1 42["playerMove",{"turnPointer":2,"changeTurn":true,"move":"2","isTolvo":2,"nextTurn":0,"gameEnd":false,"closedTopCard":16,"openCard":9,"allotPower":0,"othersMove":true,"playerCards":[5,6,18,19],"reshuffle":0,"burnCards":[]}]
2 42["playerMove",{"turnPointer":2,"changeTurn":true,"move":"2","isTolvo":2,"nextTurn":0,"gameEnd":false,"closedTopCard":16,"openCard":9,"allotPower":0,"othersMove":false,"playerCards":[10,23,36,49],"reshuffle":0,"burnCards":[]}]
0 42["playerMove",{"turnPointer":0,"changeTurn":true,"move":"0xx2","isTolvo":2,"nextTurn":1,"gameEnd":false,"closedTopCard":33,"openCard":3,"allotPower":0,"othersMove":false,"playerCards":[1,2,0,4],"reshuffle":0,"burnCards":[3]}]
1 42["playerMove",{"turnPointer":0,"changeTurn":true,"move":"0xx2","isTolvo":2,"nextTurn":1,"gameEnd":false,"closedTopCard":33,"openCard":3,"allotPower":0,"othersMove":true,"playerCards":[5,6,18,19],"reshuffle":0,"burnCards":[3]}]
2 42["playerMove",{"turnPointer":0,"changeTurn":true,"move":"0xx2","isTolvo":2,"nextTurn":1,"gameEnd":false,"closedTopCard":33,"openCard":3,"allotPower":0,"othersMove":true,"playerCards":[10,23,36,49],"reshuffle":0,"burnCards":[3]}]
rag 42["rag",{"subState":4,"playerIndex":1,"noOfPlayers":3,"turnPointer":1,"closedTopCard":33,"openCard":3,"playerCards":[5,6,18,19],"playerNames":["P0","Zoë \\ é","P2"],"allPlayersCards":[[1,1,0,1],[1,1,1,1],[1,1,1,1]],"isTolvo":2,"turnRecorder":[],"playersReadyStatus":[1,1,1]}]
0 42["playerMove",{"turnPointer":1,"changeTurn":true,"move":"xx3x","isTolvo":2,"nextTurn":1,"gameEnd":true,"closedTopCard":0,"openCard":3,"allotPower":0,"othersMove":true,"playerCards":[1,2,0,4],"reshuffle":0,"burnCards":[],"allPlayersCards":[[1,2,0,4],[5,6,18,19],[10,23,36,49]],"finalTotals":[7,22,40],"finalPenalty":[0,5,0],"winners":[0]}]
1 42["playerMove",{"turnPointer":1,"changeTurn":true,"move":"xx3x","isTolvo":2,"nextTurn":1,"gameEnd":true,"closedTopCard":0,"openCard":3,"allotPower":0,"othersMove":false,"playerCards":[5,6,18,19],"reshuffle":0,"burnCards":[],"allPlayersCards":[[1,2,0,4],[5,6,18,19],[10,23,36,49]],"finalTotals":[7,22,40],"finalPenalty":[0,5,0],"winners":[0]}]
2 42["playerMove",{"turnPointer":1,"changeTurn":true,"move":"xx3x","isTolvo":2,"nextTurn":1,"gameEnd":true,"closedTopCard":0,"openCard":3,"allotPower":0,"othersMove":true,"playerCards":[10,23,36,49],"reshuffle":0,"burnCards":[],"allPlayersCards":[[1,2,0,4],[5,6,18,19],[10,23,36,49]],"finalTotals":[7,22,40],"finalPenalty":[0,5,0],"winners":[0]}]
0 42["playerLeft",{"leftWhat":2,"index":0,"newIndex":0,"turnPointer":0,"subState":3,"playersReadyStatus":[1,1],"removeTolvo":0,"turnRecorder":"-1","wlpt":false,"closedTopCard":0,"openCard":3}]
1 42["playerLeft",{"leftWhat":2,"index":0,"newIndex":1,"turnPointer":0,"subState":3,"playersReadyStatus":[1,1],"removeTolvo":0,"turnRecorder":"-1","wlpt":false,"closedTopCard":0,"openCard":3}]
""";

    [Fact]
    public void A_scripted_game_frames_exactly()
    {
        // The deck is three hands of four cards, the open card, then the draws 9, 16, 33 and 11.
        // Seat 1 starts, as turnPointer 1 in the first frames shows. The closedTopCard values in
        // Golden follow the draws: 9 at the deal, 16 once 9 has been used, then 33.
        var match = new Match(["P0", "Zoë \\ é", "P2"], 1, new StackedShuffler([.. TestTable.Hands.Take(3).SelectMany(h => h), TestTable.Open, 9, 16, 33, 11]));
        var frames = new List<string>();
        frames.AddRange(Texts(match.Start().Messages));
        frames.AddRange(Texts(match.Ready(0).Messages));
        // These frames are not recorded, so Golden has no "cardsSeenReadyPlay" for index 1. The
        // call must stay, because play starts only when all three seats are ready.
        match.Ready(1);
        // The last seat to be ready yields two sets of frames: its own "cardsSeenReadyPlay", then
        // "startPlay".
        frames.AddRange(Texts(match.Ready(2).Messages));
        frames.AddRange(Texts(match.Play(1, "0")));
        // Puts the drawn 9 on the open pile: openCard goes from 40 to 9, and allotPower becomes 9
        // while the turn stays with seat 1.
        frames.AddRange(Texts(match.Play(1, "0x")));
        // Seat 1 looks at card 3 of seat 2, which is 49. Only seat 1 gets a frame, so the value
        // does not reach the others.
        frames.AddRange(Texts(match.Look(1, 2, 3)));
        // Completes the move begun with "0" and "0x", naming the seat and card looked at. Only now
        // does changeTurn become true and the turn pass to seat 2.
        frames.AddRange(Texts(match.Play(1, "0x2x23")));
        frames.AddRange(Texts(match.Play(2, "1")));
        // Undoes the take of the open card. Only seat 2 is told, and it can then make a different
        // move.
        frames.AddRange(Texts(match.Play(2, "1x")));
        // The call sets isTolvo to 2, the caller's seat, and passes the turn to seat 0.
        frames.AddRange(Texts(match.Play(2, "2")));
        // The draw of 16 has to be played for the next move to be possible, but its frames are not
        // recorded, so Golden goes straight on to "0xx2".
        match.Play(0, "0");
        // The right burn: card 2 of seat 0, a 3, leaves the hand. Its slot becomes 0 and the hand
        // does not shrink, so the other cards keep their indexes, and burnCards lists the 3.
        frames.AddRange(Texts(match.Play(0, "0xx2")));
        // Restore returns a bare payload and no message with a seat, so "rag" takes the seat's
        // place in the line. In that payload allPlayersCards shows other hands only as 1 for a
        // card and 0 for an empty slot.
        frames.Add("rag " + Frame("rag", match.Restore(1)));
        // The wrong burn: the frames carry "xx3x", seat 1 keeps its four cards and finalPenalty
        // gives it 5. The game ends here, with totals such as 1 + 2 + 0 + 4 = 7 for seat 0, the
        // lowest and the winner.
        frames.AddRange(Texts(match.Play(1, "xx3")));
        // Seat 0 leaves after the end, so the two who remain move down. The seats at the start of
        // these lines are the new ones, equal to newIndex.
        frames.AddRange(Texts(match.Leave(0).Messages));
        // The raw string has no line end after its last frame, so Split gives no empty entry. It
        // keeps the line ends of the source, so this file must be stored with LF; CRLF would leave
        // a \r on the expected lines.
        Assert.Equal(Golden.Split('\n'), frames);
    }

    [Fact]
    public void Whole_bot_games_frame_to_the_same_text()
    {
        using var digest = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        for (var seed = 0; seed < 6; seed++)
        {
            // Seeds 0 to 5 give tables of 2, 3, 4, 2, 3 and 4 players, and the starting seats 0,
            // 1, 2, 1, 1 and 1.
            var players = 2 + seed % 3;
            var match = new Match([.. Enumerable.Range(0, players).Select(p => $"Bot {p}")], seed % players, new SeededShuffler(seed));
            // Each bot has its own fixed seed, for example 20 to 23 at the table of seed 2, so the
            // moves repeat from run to run.
            var table = new BotTable(match, [.. Enumerable.Range(0, players).Select(p => new TolvoBot(seed * 10 + p))]);
            // Must be set before the first game, or its frames would be missing from the digest.
            // The newline marks where one frame ends and the next begins.
            table.Watch = m => digest.AppendData(Encoding.UTF8.GetBytes($"{m.Seat} {Frame(m)}\n"));
            Assert.True(table.PlayGame());
            Assert.True(table.PlayGame());
            // After two full games the table takes two more steps and loses its last seat, so
            // departures and what follows them are part of the digest too.
            table.Step();
            table.Step();
            table.Leave(players - 1);
            // The result is not asserted, unlike the first two: at a table of two, only one player
            // is left by now.
            table.PlayGame();
        }
        // GamesDigest is in lower-case hex and the comparison is exact, so the computed digest
        // must be lower case too.
        Assert.Equal(GamesDigest, Convert.ToHexStringLower(digest.GetHashAndReset()));
    }

    /// <summary>
    /// The query runs only when enumerated. AddRange does that at once, so each message is framed
    /// before the next call on the match.
    /// </summary>
    private static IEnumerable<string> Texts(IReadOnlyList<Outgoing> messages) =>
        messages.Select(m => $"{m.Seat} {Frame(m)}");

    // What the host sends for a match message.
    private static string Frame(Outgoing message) => Text(FrameWriter.Event(message.Event, message.PayloadJson.Span));

    /// <summary>
    /// For a payload still held as a JSON node; the other overload passes on JSON text that the
    /// match has already encoded.
    /// </summary>
    private static string Frame(string name, System.Text.Json.Nodes.JsonNode? payload) => Text(FrameWriter.Event(name, payload));

    /// <summary>
    /// Takes over the frame and releases it exactly once, even if decoding throws. The string is
    /// made before the release, as the bytes must not be read after it.
    /// </summary>
    private static string Text(OutgoingFrame frame)
    {
        try
        {
            return Encoding.UTF8.GetString(frame.Bytes.Span);
        }
        finally
        {
            frame.Release();
        }
    }
}
