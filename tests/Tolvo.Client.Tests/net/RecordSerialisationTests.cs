/*
 * Fixes the JSON text of the records exchanged with the server, down to the order of their keys.
 * Sent records are compared as whole strings, so a reordered, renamed or added field fails.
 * Received records are serialised from empty instances and only their key names are compared.
 */
using Project.Networking;
using Tolvo.Engine.Json;

namespace Tolvo.Client.Tests.net;

public class RecordSerialisationTests
{
    /// <summary>
    /// Fields left unset are still written: cardValue goes out as 0 in NeedCardInfo and as [] in
    /// PlayerMoveSend, never as null or a missing key.
    /// </summary>
    public static TheoryData<object, string> Records => new()
    {
        { new ClientInfo { gid = "0", playerName = "" }, """{"gid":"0","playerName":""}""" },
        { new PlayerName { playerName = "Ann", gid = "g7" }, """{"playerName":"Ann","gid":"g7"}""" },
        { new LobbyName { lobbyName = "QX4R", playerName = "Ann" }, """{"lobbyName":"QX4R","playerName":"Ann"}""" },
        { new NeedCardInfo { playerIndex = 2, cardIndex = 1 }, """{"playerIndex":2,"cardIndex":1,"cardValue":0}""" },
        { new PlayerMoveSend { move = "0x3x21x0", cardValue = [-1, 17], turnPointer = 3 }, """{"move":"0x3x21x0","cardValue":[-1,17],"turnPointer":3}""" },
        { new PlayerMoveSend { move = "2" }, """{"move":"2","cardValue":[],"turnPointer":0}""" },
        { new PlayerName(), """{"playerName":"","gid":""}""" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Sent_records_keep_their_declared_key_order(object record, string json)
    {
        Assert.Equal(json, JsonUtility.ToJson(record));
    }

    /// <summary>
    /// Here null is assigned explicitly, overriding any initial value, so the serialiser itself has
    /// to turn null into "".
    /// </summary>
    [Fact]
    public void An_unset_string_is_sent_empty()
    {
        Assert.Equal("""{"gid":"","playerName":""}""", JsonUtility.ToJson(new ClientInfo { gid = null!, playerName = null! }));
    }

    [Fact]
    public void Received_records_declare_their_fields_in_order()
    {
        Assert.Equal(
            "playerIndex noOfPlayers playerNames turnPointer playerCards closedTopCard openCard restart",
            Keys(new GameStartData()));
        Assert.Equal(
            "turnPointer changeTurn move isTolvo leaderId nextTurn gameEnd allPlayersCards finalTotals winners "
            + "closedTopCard openCard playerCards allotPower othersMove burnCards reshuffle",
            Keys(new PlayerMove()));
        Assert.Equal("allPlayersCards turnRecorder tolvoIndex", Keys(new Reassign()));
    }

    /// <summary>
    /// Parsing keeps the keys in text order, which lets the joined names stand for the declaration
    /// order.
    /// </summary>
    private static string Keys(object record) => string.Join(' ', JsonValue.Parse(JsonUtility.ToJson(record)).Keys);
}
