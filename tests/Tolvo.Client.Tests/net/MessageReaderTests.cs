/*
 * Pins down how MessageReader turns JSON payloads into move, start and restore records, and when
 * it gives up with a PayloadException. Three constant payloads serve as valid baselines. A failing
 * case takes one of them, removes or replaces a single field through JsonNode, serialises it again
 * and hands it to the reader, so the changed field is the one cause of the exception. Other tests
 * read the baselines successfully, which is what makes those failures meaningful.
 */
using System.Text.Json.Nodes;
using Project.Networking;
using JsonValue = Tolvo.Engine.Json.JsonValue;

namespace Tolvo.Client.Tests.net;

public class MessageReaderTests
{
    /// <summary>
    /// changeTurn is the string "True" while othersMove is a real boolean, so both spellings are
    /// covered. The game-end fields are absent, which is allowed because gameEnd is false.
    /// </summary>
    private const string Move = """
        {"turnPointer":1,"changeTurn":"True","move":"0x","isTolvo":-1,"nextTurn":2,"gameEnd":false,
         "closedTopCard":17,"openCard":9,"allotPower":9,"othersMove":true,"playerCards":[1,2,3,4],
         "reshuffle":0,"burnCards":[]}
        """;

    private const string GameEnd = """
        {"turnPointer":0,"changeTurn":true,"move":"0x","isTolvo":1,"nextTurn":1,"gameEnd":true,
         "closedTopCard":5,"openCard":6,"allotPower":0,"othersMove":false,"playerCards":[1,0,3,4],
         "reshuffle":1,"burnCards":[7,20],"winners":[0],
         "allPlayersCards":[[1,0,3,4],[10,11,12,13]],"finalTotals":[10,3],"finalPenalty":[0,5]}
        """;

    /// <summary>
    /// Four names for three players, so that the reader has one to cut off.
    /// </summary>
    private const string Start = """
        {"restart":1,"playerIndex":2,"noOfPlayers":3,"turnPointer":0,"closedTopCard":40,"openCard":8,
         "playerCards":[5,6,7,8],"playerNames":["Ann","Bo","Cy","extra"]}
        """;

    [Fact]
    public void A_move_is_read_field_by_field()
    {
        var move = MessageReader.ReadPlayerMove(JsonValue.Parse(Move));
        Assert.Equal(1, move.turnPointer);
        Assert.True(move.changeTurn);
        Assert.Equal("0x", move.move);
        Assert.Equal(-1, move.isTolvo);
        Assert.Equal(2, move.nextTurn);
        Assert.False(move.gameEnd);
        Assert.Equal((17, 9, 9), (move.closedTopCard, move.openCard, move.allotPower));
        Assert.True(move.othersMove);
        Assert.Equal([1, 2, 3, 4], move.playerCards);
        Assert.Empty(move.burnCards);
        Assert.Empty(move.winners);
    }

    [Fact]
    public void At_game_end_each_total_includes_its_penalty()
    {
        var move = MessageReader.ReadPlayerMove(JsonValue.Parse(GameEnd));
        // The penalty is added seat by seat: 10 + 0 = 10 and 3 + 5 = 8.
        Assert.Equal([10, 8], move.finalTotals);
        Assert.Equal([0], move.winners);
        Assert.Equal(2, move.allPlayersCards.Count);
        Assert.Equal([10, 11, 12, 13], move.allPlayersCards[1]);
        Assert.Equal([7, 20], move.burnCards);
        Assert.Equal(1, move.reshuffle);
    }

    [Theory]
    [InlineData("turnPointer")]
    [InlineData("changeTurn")]
    [InlineData("move")]
    [InlineData("playerCards")]
    [InlineData("burnCards")]
    public void A_move_without_a_field_it_reads_aborts(string field)
    {
        Assert.Throws<PayloadException>(() => MessageReader.ReadPlayerMove(Without(Move, field)));
    }

    [Theory]
    [InlineData("finalPenalty")]
    [InlineData("winners")]
    [InlineData("allPlayersCards")]
    public void A_game_end_without_its_totals_aborts(string field)
    {
        Assert.Throws<PayloadException>(() => MessageReader.ReadPlayerMove(Without(GameEnd, field)));
    }

    [Fact]
    public void Totals_shorter_than_the_seats_abort()
    {
        var payload = JsonNode.Parse(GameEnd)!.AsObject();
        // One total against two seats in allPlayersCards and finalPenalty; the reader must abort
        // instead of leaving the second seat without one.
        payload["finalTotals"] = new JsonArray(10);
        Assert.Throws<PayloadException>(() => MessageReader.ReadPlayerMove(JsonValue.Parse(payload.ToJsonString())));
    }

    /// <summary>
    /// The number 1 and the string "no" are not accepted as booleans, though "True" is. A quoted
    /// "2" is not taken as an integer, and a hand of two cards is too short.
    /// </summary>
    [Theory]
    [InlineData("changeTurn", "1")]
    [InlineData("othersMove", "\"no\"")]
    [InlineData("nextTurn", "\"2\"")]
    [InlineData("playerCards", "[1,2]")]
    public void A_move_with_a_field_of_the_wrong_form_aborts(string field, string json)
    {
        var payload = JsonNode.Parse(Move)!.AsObject();
        payload[field] = JsonNode.Parse(json);
        Assert.Throws<PayloadException>(() => MessageReader.ReadPlayerMove(JsonValue.Parse(payload.ToJsonString())));
    }

    [Fact]
    public void Without_game_end_the_end_fields_may_be_absent_and_fields_not_read_are_ignored()
    {
        var payload = JsonNode.Parse(Move)!.AsObject();
        // Unknown fields are passed over, so a server may add one without breaking the client.
        payload["somethingNew"] = 5;
        var move = MessageReader.ReadPlayerMove(JsonValue.Parse(payload.ToJsonString()));
        Assert.Empty(move.finalTotals);
    }

    [Fact]
    public void A_start_reads_one_name_per_player()
    {
        var game = MessageReader.ReadGameStart(JsonValue.Parse(Start));
        Assert.Equal((1, 2, 3, 0), (game.restart, game.playerIndex, game.noOfPlayers, game.turnPointer));
        Assert.Equal((40, 8), (game.closedTopCard, game.openCard));
        Assert.Equal([5, 6, 7, 8], game.playerCards);
        Assert.Equal(["Ann", "Bo", "Cy"], game.playerNames);
    }

    /// <summary>
    /// A null replacement removes the field. Counts of -1 and 5 are refused; 5 also exceeds the
    /// four names in the payload.
    /// </summary>
    [Theory]
    [InlineData("restart", null)]
    [InlineData("playerNames", null)]
    [InlineData("noOfPlayers", "-1")]
    [InlineData("noOfPlayers", "5")]
    public void A_start_that_cannot_be_read_aborts(string field, string? replacement)
    {
        var payload = JsonNode.Parse(Start)!.AsObject();
        if (replacement is null)
            payload.Remove(field);
        else
            payload[field] = JsonNode.Parse(replacement);
        Assert.Throws<PayloadException>(() => MessageReader.ReadGameStart(JsonValue.Parse(payload.ToJsonString())));
    }

    [Fact]
    public void A_restore_reads_the_table_and_the_presence_flags_of_every_seat()
    {
        var payload = JsonNode.Parse(Start)!.AsObject();
        // A restore does not need restart, unlike ReadGameStart, which aborts without it.
        payload.Remove("restart");
        // One row per seat, holding 0 or 1 per card position instead of card values. turnRecorder
        // is left out and reads as empty.
        payload["allPlayersCards"] = JsonNode.Parse("[[1,1,0,1],[1,1,1,1],[0,0,0,0]]");
        var (game, reassign) = MessageReader.ReadRestoredGame(JsonValue.Parse(payload.ToJsonString()));
        Assert.Equal(3, game.noOfPlayers);
        Assert.Equal([1, 1, 0, 1], reassign.allPlayersCards[0]);
        Assert.Equal(3, reassign.allPlayersCards.Count);
        Assert.Empty(reassign.turnRecorder);
    }

    private static JsonValue Without(string json, string field)
    {
        // Remove does nothing for a name that is absent, so a misspelt field would leave the
        // payload valid and make the calling test fail.
        var payload = JsonNode.Parse(json)!.AsObject();
        payload.Remove(field);
        return JsonValue.Parse(payload.ToJsonString());
    }
}
