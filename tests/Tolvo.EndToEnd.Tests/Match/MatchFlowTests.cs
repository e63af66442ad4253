/*
 * Plays matches on real clients by tapping their buttons, covering a full match with a rematch, a
 * cut connection and an opponent who quits. The tests set up a lobby through Table, wrap each
 * client in an AutoPlayer and hand them to PlayUntil, which makes the moves while it waits.
 * PlayAMatchAndTheNext and PlayUntil take the table as an argument because the cluster tests run
 * them on a table of their own.
 */
using Project.Networking;
using Project.Utility;
using Tolvo.EndToEnd.Tests.Menu;

namespace Tolvo.EndToEnd.Tests.Match;

/// <summary>Whole matches between desktop clients and a computer player, through the real server.</summary>
public class MatchFlowTests
{
    /// <summary>
    /// Limit for one PlayUntil call, which may span a whole match.
    /// </summary>
    private static readonly TimeSpan MatchPatience = TimeSpan.FromSeconds(90);

    [Fact]
    public async Task Two_players_and_a_computer_play_a_match_to_the_score_table_and_again()
    {
        await using var table = await Table.OpenAsync();
        PlayAMatchAndTheNext(table);
    }

    /// <summary>Ana and Bo with a computer player play to the score table, and both play again.</summary>
    internal static void PlayAMatchAndTheNext(Table table)
    {
        var ana = table.CreateLobby("Ana");
        var bo = table.JoinLobby("Bo", ana);
        ana.Tap("AddBotButton");
        // Both clients must list three names before the start, so the computer player is known to
        // be seated.
        table.Wait(() => ana.Lobby!.playerNames.Count == 3 && bo.Lobby!.playerNames.Count == 3, "the computer player in the lobby");

        ana.Tap("StartGameButton");
        // Each player calls at the first chance after two turns of their own, which keeps the
        // match short.
        var players = new[] { new AutoPlayer(ana, callAfterTurns: 2), new AutoPlayer(bo, callAfterTurns: 2) };
        table.Wait(() => players.All(p => p.Table is not null), "the table on both screens");
        PlayUntil(table, players, () => players.All(p => p.ScoreRows == 3), "the score table on both screens");

        Assert.Contains(players, p => p.Called);
        foreach (var player in players)
        {
            // LatestGameState is static, so the player's program has to be entered first or the
            // value of another client would be read.
            player.Client.Host.Enter();
            Assert.Equal("EndGame", NetworkClient.LatestGameState);
            Assert.Equal(3, player.Table!.gameStartData.noOfPlayers);
        }

        ana.Tap("PlayAgain");
        bo.Tap("PlayAgain");
        // The old score rows must be gone as well as the ready button present, so the finished
        // game cannot pass for the new one.
        table.Wait(() => players.All(p => p.ScoreRows == 0 && p.Client.Find("ReadyToPlay") is not null), "the next game dealt on both screens");
        foreach (var player in players)
        {
            player.Client.Host.Enter();
            Assert.Equal(SceneList.GAME, NetworkClient.LatestGameState);
            Assert.Equal(1, player.Table!.gameStartData.restart);
        }
    }

    [Fact]
    public async Task A_player_who_loses_the_connection_mid_match_is_put_back_at_the_table_and_play_goes_on()
    {
        await using var table = await Table.OpenAsync();
        var ana = table.CreateLobby("Ana");
        var bo = table.JoinLobby("Bo", ana);
        ana.Tap("StartGameButton");
        var players = new[] { new AutoPlayer(ana, callAfterTurns: 3), new AutoPlayer(bo, callAfterTurns: 3) };
        table.Wait(() => players.All(p => p.Table is not null), "the table on both screens");
        // Two turns between them is mid-match: a call needs three earlier turns by one player, so
        // neither has called yet.
        PlayUntil(table, players, () => players.Sum(p => p.TurnsTaken) >= 2, "two turns played");

        table.Relay.CutAll();
        // The first connection wrote this line once, so a count of two proves a reconnect.
        // Checking for the table alone could pass before the cut was even noticed.
        table.Wait(() => players.All(p => p.Client.Host.Log.Entries.Count(e => e.Text == "Connection made to the server") >= 2), "both connected again");
        PlayUntil(table, players, () => players.All(p => p.ScoreRows == 2), "the score table on both screens");
    }

    [Fact]
    public async Task When_the_only_opponent_quits_the_one_who_stays_can_only_leave()
    {
        await using var table = await Table.OpenAsync();
        var ana = table.CreateLobby("Ana");
        var bo = table.JoinLobby("Bo", ana);
        ana.Tap("StartGameButton");
        table.Wait(() => ana.Find("ReadyToPlay") is not null && bo.Find("ReadyToPlay") is not null, "the table on both screens");

        bo.Tap("BackButton");
        bo.Tap("QuitYesButton");
        table.Wait(() => bo.InMenu, "the leaver back in the menu");
        table.Wait(() => ana.Find("QuitModal") is not null, "the dialog for the one who stays");

        // With nobody left to play against, the dialog must offer no way to stay.
        Assert.Null(ana.Find("QuitNoButton"));
        ana.Tap("QuitYesButton");
        table.Wait(() => ana.InMenu, "the one who stays back in the menu");
    }

    /// <summary>Lets the automated players act until <paramref name="done"/> holds.</summary>
    internal static void PlayUntil(Table table, AutoPlayer[] players, Func<bool> done, string what)
    {
        try
        {
            // The moves are made inside the wait's condition: each check lets every player do at
            // most one thing and then tests for the end, so play advances only as the wait polls.
            table.Wait(
                () =>
                {
                    foreach (var player in players)
                    {
                        player.Act();
                    }

                    return done();
                },
                MatchPatience,
                what);
        }
        catch (Xunit.Sdk.FailException failure)
        {
            // Where each table stood says more than the last lines of the logs.
            throw new Xunit.Sdk.XunitException(string.Join("\n", players.Select(p => p.Describe())) + "\n" + failure.Message);
        }
    }
}
