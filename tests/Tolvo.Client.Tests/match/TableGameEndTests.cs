/*
 * Checks a table from the server's game-end message to the score table, and the animation of a
 * reshuffle. A test deals through TableFixture, hands the table a payload or starts a coroutine,
 * lets the host run for a while and then reads the scene. OnGameEnd goes through the fireworks
 * before the scores appear, while EndGameShowLobby brings the score table up directly. Payloads
 * number seats as the server does, so results must be turned into local seats before a zone is
 * looked at.
 */
using Project.Managers;
using Project.Networking;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.match;

public class TableGameEndTests
{
    private static string[] Rows(string child) =>
        [.. GameObject.FindGameObjectsWithTag(TolvoManager.SCORE_PLAYER).Select(r => r.transform.Find(child)!.GetComponent<Text>()!.text)];

    [Fact]
    public void The_reveal_turns_over_every_card_but_leaves_empty_slots_alone()
    {
        var table = new TableFixture();
        table.DealAndPlay(TableFixture.StartPayload(playerIndex: 1, noOfPlayers: 2));
        // One row per server seat; a card n shows faces[n - 1] and 0 marks an empty slot, so 22 in
        // the second row becomes faces[21] on local seat 0.
        int[][] cards = [[10, 0, 12, 13], [0, 22, 23, 0]];

        table.Table.OnGameEnd(TableFixture.GameEnd([35, 45], cards, 0));
        table.Host.RunFor(1);
        table.Host.Enter();

        var faces = table.Table.cardFaces;
        var back = table.Table.cardBack;
        // Local seat 0 is server seat 1.
        Assert.Equal([back, faces[21], faces[22], back], Enumerable.Range(0, 4).Select(s => table.SpriteIn(0, s)));
        Assert.Equal([faces[9], back, faces[11], faces[12]], Enumerable.Range(0, 4).Select(s => table.SpriteIn(1, s)));
    }

    [Theory]
    [InlineData(new[] { 2 })]
    [InlineData(new[] { 0, 2 })]
    public void Every_winner_is_celebrated_on_their_zone_until_the_score_table_shows(int[] winners)
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 1, noOfPlayers: 3));
        table.Table.OnGameEnd(TableFixture.GameEnd([5, 9, 5], null, winners));
        // Copied while the effects are up, so that the same objects can still be asked about once
        // the table has removed them.
        var effects = table.Table.fireworkObjects.ToList();

        Assert.Equal(winners.Select(w => table.Zone(table.Table.PlayerLocalIndex(w))), effects.Select(e => e.transform.parent));
        table.Host.RunFor(9.9);
        Assert.False(table.Table.gameOver!.activeSelf);
        Assert.All(effects, e => Assert.True(e.exists));

        // 9.9 + 0.2 seconds puts the switch to the score table between 9.9 and 10.1 seconds after
        // the message.
        table.Host.RunFor(0.2);
        Assert.True(table.Table.gameOver.activeSelf);
        Assert.All(effects, e => Assert.False(e.exists));
    }

    [Fact]
    public void The_score_table_lists_the_lowest_total_first_and_equal_totals_in_seat_order()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 3, names: ["Ann", "Bea", "Cy"]));
        // Gives the local player the turn first; otherwise the call button checked at the end
        // might be down for lack of a turn.
        table.Table.NextTurn(0, 0);

        table.Table.EndGameShowLobby(TableFixture.GameEnd([12, 7, 7]));

        Assert.Equal(["Bea", "Cy", "Ann"], Rows("PlayerName"));
        Assert.Equal(["7", "7", "12"], Rows("PlayerScore"));
        Assert.Equal(TolvoManager.END_GAME, NetworkClient.LatestGameState);
        Assert.True(table.Table.blurBackground!.activeSelf);
        Assert.False(table.Table.tolvoButton!.activeSelf);
    }

    [Fact]
    public void Play_again_asks_the_server_once_and_hides_its_button_until_the_next_game()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 2));
        table.Table.EndGameShowLobby(TableFixture.GameEnd([3, 8]));
        table.Host.StepFrames(2);

        table.Host.Tap("PlayAgain");

        Assert.Equal(["playAgain"], table.Link.Events);
        Assert.Null(GameObject.Find("PlayAgain"));
        // The two score rows must outlast the tap, so the result stays readable while the next
        // game is awaited.
        Assert.Equal(2, Rows("PlayerScore").Length);
    }

    [Fact]
    public void A_reshuffle_plays_its_sound_and_leaves_nothing_of_its_fifteen_backs_and_two_markers()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 2));
        var scene = SceneManager.GetSceneByName("Game")!;
        var before = scene.GetRootGameObjects().ToHashSet();
        var seen = new HashSet<GameObject>();

        var shuffle = table.Table.StartCoroutine(table.Table.Reshuffle());
        var ended = table.Host.RunUntil(() =>
        {
            // Gathers on every poll, because objects that come and go during the animation would
            // be missed by one look at the end.
            seen.UnionWith(scene.GetRootGameObjects().Where(o => !before.Contains(o)));
            return shuffle.isDone;
        }, 60 * 30);
        table.Host.Step();

        Assert.True(ended);
        Assert.Equal(15, seen.Count(o => o.name == TolvoManager.SHUFFLE_CARD));
        // Whatever is not a shuffle card must be one of the two markers; sorting by name makes the
        // comparison independent of the set's order.
        Assert.Equal([TolvoManager.SHUFFLE_POINT, TolvoManager.SHUFFLE_TOP], seen.Where(o => o.name != TolvoManager.SHUFFLE_CARD).Select(o => o.name).Order());
        Assert.All(seen, o => Assert.False(o.exists));
        Assert.Equal(before, scene.GetRootGameObjects().ToHashSet());
        // Lookups by the CLOSED_DECK tag must not find the flying backs in place of the real deck.
        Assert.All(seen, o => Assert.NotEqual(TolvoManager.CLOSED_DECK, o.tag));
        Assert.Contains(table.Host.SoundsPlayed, p => p.Clip == table.Table.shuffleSound!.Name);
    }
}
