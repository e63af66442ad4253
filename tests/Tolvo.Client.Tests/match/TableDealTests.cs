/*
 * Deals a two-player table with the local player at seat 1 and checks the cards' names and tags
 * and the depth of the open deck.
 */
using Project.Managers;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.match;

public class TableDealTests
{
    [Fact]
    public void A_two_player_deal_names_every_card_by_seat_slot_and_local_seat()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 1, noOfPlayers: 2));

        // The digits are seat, slot and local seat: "120" is seat 1, slot 2, local seat 0.
        string[] own = ["100", "110", "120", "130"];
        string[] opponent = ["001", "011", "021", "031"];
        Assert.All(own, name => Assert.Equal(TolvoManager.OWN_CARD, table.Find(name).tag));
        Assert.All(opponent, name => Assert.Equal(TolvoManager.OTHERS_CARD, table.Find(name).tag));
        Assert.Equal(-0.11f, table.Find(TolvoManager.OPEN_DECK).transform.position.Z, 3);
    }
}
