/*
 * Hands the same restore payload to OnReassignedGame twice and counts what is on the table
 * afterwards. Counts that fit a single deal show that the second pass replaced the zones and cards
 * of the first, since leftovers would raise them.
 */
using Project.Managers;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.match;

/// <summary>A table restored once and then again, as after a program restart followed by a dropped line.</summary>
public class RepeatedRestoreTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(SceneList.LOBBY)]
    [InlineData(SceneList.MAIN_MENU)]
    public void A_second_restore_rebuilds_the_table_instead_of_laying_a_second_one_over_it(string? stateBeforeTheFirst)
    {
        var table = new TableFixture();
        table.Host.Enter();
        // Set once, before the loop, so the second restore runs with whatever state the first one
        // left.
        NetworkClient.LatestGameState = stateBeforeTheFirst;
        var manager = table.Table;
        for (var restore = 0; restore < 2; restore++)
        {
            table.Host.Enter();
            manager.OnReassignedGame(TableFixture.Event("rag", RestorePayloads.Restore(subState: 1, playerIndex: 1, noOfPlayers: 3, turnPointer: 2)));
            table.Host.StepFrames(2);
            table.Host.RunFor(1);
        }

        table.Host.Enter();
        // Zones start at the local seat and go round: playerIndex 1 of 3 gives 1, 2, 0.
        Assert.Equal(["1", "2", "0"], manager.playerZones.Select(z => z.gameObject.name));
        Assert.Equal(3, manager.playersParentZone!.transform.childCount);
        Assert.Equal(4, GameObject.FindGameObjectsWithTag(TolvoManager.OWN_CARD).Length);
        Assert.Equal(8, GameObject.FindGameObjectsWithTag(TolvoManager.OTHERS_CARD).Length);
        Assert.Single(GameObject.FindGameObjectsWithTag(TolvoManager.OPEN_DECK), card => card.name == TolvoManager.OPEN_DECK);
    }
}
