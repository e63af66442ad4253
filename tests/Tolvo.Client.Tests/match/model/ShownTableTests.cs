using Project.Managers;
using Project.Networking;

namespace Tolvo.Client.Tests.match.model;

/// <summary>The table as the scene shows it: its seating, its renumbering after a departure, and the numbers it keeps apart from the payloads.</summary>
public class ShownTableTests
{
    private static ShownTable Seated(int playerIndex, int noOfPlayers, int turn = 0)
    {
        var shown = new ShownTable();
        shown.Seat(new GameStartData
        {
            playerIndex = playerIndex,
            noOfPlayers = noOfPlayers,
            turnPointer = turn,
            closedTopCard = 20,
            openCard = 5,
            playerCards = [1, 2, 3, 4],
            playerNames = [.. Enumerable.Range(0, noOfPlayers).Select(i => "P" + i)],
        });
        return shown;
    }

    [Fact]
    public void A_seating_keeps_its_own_copy_of_the_payloads_cards_and_names()
    {
        var game = new GameStartData { playerIndex = 0, noOfPlayers = 2, playerCards = [1, 2, 3, 4], playerNames = ["Ana", "Bo"] };
        var shown = new ShownTable();
        shown.Seat(game);
        var handedOver = new[] { 9, 10, 11, 12 };
        shown.HandOver(30, 31, handedOver);

        game.playerCards[0] = 40;
        game.playerNames[1] = "Cy";
        handedOver[1] = 41;

        Assert.Equal([9, 10, 11, 12], shown.Data.playerCards);
        Assert.Equal(["Ana", "Bo"], shown.Data.playerNames);
        Assert.Equal((30, 31), (shown.Data.closedTopCard, shown.Data.openCard));
        Assert.Equal((10, 0), (shown.OwnCard(1), shown.OwnCard(4)));
    }

    /// <summary>
    /// Four players, the local player at <paramref name="own"/>; <paramref name="leaver"/> goes and the
    /// server numbers the local player <paramref name="newIndex"/>. Every seat left keeps its name and
    /// its place in the ring seen from the local player.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 1)]
    [InlineData(2, 3, 2)]
    [InlineData(0, 1, 0)]
    [InlineData(3, 1, 2)]
    public void A_departure_renumbers_the_seats_above_the_leaver_and_keeps_the_ring(int own, int leaver, int newIndex)
    {
        var shown = Seated(own, 4, turn: 1);
        var before = Enumerable.Range(0, 4).Where(seat => seat != leaver).Select(seat => (Name: "P" + seat, Local: shown.LocalSeat(seat))).ToList();

        shown.RemoveSeat(leaver, newIndex, turnPointer: 0);

        Assert.Equal((3, newIndex, 0), (shown.Data.noOfPlayers, shown.Data.playerIndex, shown.Data.turnPointer));
        Assert.Equal(before.Select(seat => seat.Name), shown.Data.playerNames);
        var order = before.OrderBy(seat => seat.Local).Select(seat => seat.Name);
        Assert.Equal(order, Enumerable.Range(0, 3).Select(local => shown.Data.playerNames[shown.ServerSeat(local)]));
        Assert.Equal(Enumerable.Range(0, 3), Enumerable.Range(0, 3).Select(local => shown.LocalSeat(shown.ServerSeat(local))));
    }
}
