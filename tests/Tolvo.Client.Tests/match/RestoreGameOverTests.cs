/*
 * Feeds the table game-over restores, built from totals and names by server seat, and reads the
 * score rows back from the children of "Scores". The outcome depends on the static game state held
 * by NetworkClient and on whether a table is laid, so the tests set up both before they call
 * Restore. Rows reads the screen even while it is hidden, which lets the refused restores be
 * checked for rows as well.
 */
using Project.Managers;
using Project.Networking;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.match;

public class RestoreGameOverTests
{
    [Fact]
    public void A_client_without_a_table_lists_every_total_of_the_payload_lowest_first()
    {
        var table = new TableFixture();
        table.Host.Enter();
        NetworkClient.LatestGameState = null;
        Restore(table, RestorePayloads.GameOver([12, 7, 7], ["Ann", "Bo", "Cy"]));

        // Bo and Cy tie at 7 and keep their payload order, ahead of Ann's 12.
        Assert.Equal([("Bo", "7"), ("Cy", "7"), ("Ann", "12")], Rows(table));
        Assert.Equal(TolvoManager.END_GAME, NetworkClient.LatestGameState);
        Assert.True(table.Table.gameOver!.activeSelf);
        Assert.True(table.Table.blurBackground!.activeSelf);
    }

    [Fact]
    public void At_a_table_the_rows_are_its_players_and_the_table_stays_as_it_is()
    {
        var table = DepartureTests.DealtTable(playerIndex: 1, noOfPlayers: 2);
        CardManager.playerTurnLocal = true;
        // The payload has three totals but the table two players, so Cy's 40 gets no row and the
        // other two are sorted as 3, 9.
        Restore(table, RestorePayloads.GameOver([9, 3, 40], ["Ann", "Bo", "Cy"]));

        Assert.Equal([("Bo", "3"), ("Ann", "9")], Rows(table));
        Assert.Equal(2, table.Table.playerZones.Count);
        // The local player sits at server seat 1, so "100" is their own first card: zone "1", slot
        // 0, local seat 0.
        table.Find("100");
        Assert.False(CardManager.playerTurnLocal);
    }

    [Theory]
    [InlineData("Lobby")]
    [InlineData("EndGame")]
    public void A_score_table_restore_anywhere_but_at_a_table_changes_nothing(string state)
    {
        var table = new TableFixture();
        table.Host.Enter();
        NetworkClient.LatestGameState = state;
        Restore(table, RestorePayloads.GameOver([1, 2], ["Ann", "Bo"]));

        Assert.Empty(Rows(table));
        Assert.False(table.Table.gameOver!.activeSelf);
        Assert.Equal(state, NetworkClient.LatestGameState);
    }

    private static void Restore(TableFixture table, string payload)
    {
        table.Host.Enter();
        table.Table.OnReassignedGame(TableFixture.Event("rag", payload));
        table.Host.StepFrames(2);
    }

    /// <summary>The score rows in order, shown or not.</summary>
    private static (string Name, string Score)[] Rows(TableFixture table)
    {
        var scores = table.Table.gameOver!.transform.Find("Scores")!;
        return [.. Enumerable.Range(0, scores.childCount).Select(scores.GetChild).Where(row => row.CompareTag(TolvoManager.SCORE_PLAYER)).Select(row =>
            (row.Find("PlayerName")!.GetComponent<Text>()!.text, row.Find("PlayerScore")!.GetComponent<Text>()!.text))];
    }
}
