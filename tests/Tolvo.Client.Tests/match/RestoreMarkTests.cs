/*
 * Checks the bad-connection mark of a seat through disconnect and rejoin events, on a dealt table,
 * during a deal and across a rebuild. The events carry the server's seat number, while playerZones
 * is ordered from the local player onwards, so the expected zone has to be worked out from both.
 * Where the zone does not exist yet, or is replaced, the table has to remember the mark and apply
 * it to the new zone.
 */
using Project.Managers;
using Project.Networking;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.match;

public class RestoreMarkTests
{
    /// <summary>
    /// The local seat is the server seat minus the own one, wrapped at the number of players: seat
    /// 0 seen from seat 1 of three is 0 - 1 + 3 = 2.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0, 2)]
    [InlineData(0, 4, 3, 3)]
    [InlineData(2, 4, 1, 3)]
    public void A_disconnect_shows_the_seats_mark_and_a_rejoin_hides_it(int own, int players, int seat, int localSeat)
    {
        var table = DepartureTests.DealtTable(own, players);
        var zones = table.Table.playerZones;

        table.Table.OnPlayerInternetIssue(Disconnected(seat));
        Assert.Equal(Enumerable.Range(0, players).Select(g => g == localSeat), zones.Select(z => Mark(z).activeSelf));

        table.Table.OnPlayerRejoin(Rejoined(seat));
        Assert.All(zones, z => Assert.False(Mark(z).activeSelf));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_mark_for_a_seat_not_dealt_yet_shows_once_its_zone_is_made(bool rejoinsDuringDeal, bool shown)
    {
        var table = new TableFixture();
        table.Host.Enter();
        var manager = table.Table;
        manager.OnGameStarted(TableFixture.Event("startGame", TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 4)));
        manager.OnPlayerInternetIssue(Disconnected(3));
        if (rejoinsDuringDeal)
        {
            table.Host.StepFrames(5);
            manager.OnPlayerRejoin(Rejoined(3));
        }

        // The open deck's appearance serves as the end of the deal, with 3600 as the limit on the
        // wait. One more step follows before the mark is read.
        Assert.True(table.Host.RunUntil(() => GameObject.Find(TolvoManager.OPEN_DECK) is not null, 3600));
        table.Host.Step();
        Assert.Equal(shown, Mark(manager.playerZones[3]).activeSelf);
    }

    [Theory]
    [InlineData("R2", true)]
    [InlineData("Someone else", false)]
    public void A_rebuilt_table_keeps_a_mark_while_the_same_player_holds_the_seat(string nameAfter, bool shown)
    {
        var table = new TableFixture();
        table.Host.Enter();
        NetworkClient.LatestGameState = "Game";
        var manager = table.Table;
        manager.OnReassignedGame(TableFixture.Event("rag", RestorePayloads.Restore(subState: 1, playerIndex: 0, noOfPlayers: 3)));
        table.Host.StepFrames(2);
        manager.OnPlayerInternetIssue(Disconnected(2));

        // Only the name at seat 2 differs between the two payloads, so the second row shows that
        // the mark belongs to the player and not to the seat number.
        var again = RestorePayloads.Restore(subState: 1, playerIndex: 0, noOfPlayers: 3).Replace("\"R2\"", "\"" + nameAfter + "\"", StringComparison.Ordinal);
        manager.OnReassignedGame(TableFixture.Event("rag", again));
        table.Host.StepFrames(2);

        Assert.Equal(3, manager.playerZones.Count);
        Assert.Equal(shown, Mark(manager.playerZones[2]).activeSelf);
    }

    [Fact]
    public void A_mark_for_a_seat_beyond_the_table_is_dropped()
    {
        var table = DepartureTests.DealtTable(0, 2);
        table.Table.OnPlayerInternetIssue(Disconnected(4));
        table.Host.Step();

        Assert.All(table.Table.playerZones, z => Assert.False(Mark(z).activeSelf));
        // Seat 4 has no zone at a table of two, and the table must not keep it as a pending mark
        // either.
        Assert.False(table.Table.HasBadConnection(4));
    }

    private static SocketIOEvent Disconnected(int seat) => TableFixture.Event("playerDisconnected", $$"""{"index":{{seat}}}""");

    private static SocketIOEvent Rejoined(int seat) => TableFixture.Event("playerRejoin", $$"""{"index":{{seat}}}""");

    /// <summary>
    /// The mark is found by position, so a changed order of the zone's children breaks these tests.
    /// </summary>
    private static GameObject Mark(Transform zone) => zone.GetChild(7).gameObject;
}
