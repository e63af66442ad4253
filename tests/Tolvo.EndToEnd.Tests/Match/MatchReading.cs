using Project.Managers;
using Tolvo.EndToEnd.Tests.Menu;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tolvo.EndToEnd.Tests.Match;

/// <summary>What the automated players read off one player's match table.</summary>
internal static class MatchReading
{
    /// <summary>The table manager on this player's screen; null outside a game.</summary>
    public static TolvoManager? Manager(this TestClient client) => client.Find("TolvoManager")?.GetComponent<TolvoManager>();

    /// <summary>Rows of the score table on screen.</summary>
    public static int ScoreRows(this TestClient client)
    {
        client.Host.Enter();
        return GameObject.FindGameObjectsWithTag(TolvoManager.SCORE_PLAYER).Length;
    }

    public static bool Usable(this TestClient client, string name) => client.Find(name)?.GetComponent<Button>() is { interactable: true };

    /// <summary>The table waits for the local player to open a turn.</summary>
    public static bool MayStartTurn(this TestClient client, TolvoManager table)
    {
        client.Host.Enter();
        return TolvoManager.whoseTurn == table.gameStartData.playerIndex && CardManager.playerTurnLocal && CardManager.moveCode.Length == 0;
    }

    /// <summary>Where this player's table stands, for a failure message.</summary>
    public static string Describe(this TestClient client)
    {
        var table = client.Manager();
        client.Host.Enter();
        if (table is null)
        {
            return "no table";
        }

        return $"seat {table.gameStartData.playerIndex} of {table.gameStartData.noOfPlayers}: turn {TolvoManager.whoseTurn}, moveCode '{CardManager.moveCode}', may act {CardManager.playerTurnLocal}, "
            + $"power {TolvoManager.hasPower}, called {TolvoManager.tolvoIndex}, queued [{string.Join(",", table.moveQueue)}], timing {table.Sequencer.StateAt(Time.time)}, frame {Time.frameCount}; "
            + Describe(table.Model);
    }

    /// <summary>The model's picture, for a failure message.</summary>
    public static string Describe(TableModel model)
    {
        var hands = Enumerable.Range(0, model.SeatCount).Select(seat => "[" + string.Join(",", Enumerable.Range(0, TableModel.SLOTS).Select(slot => model.Card(seat, slot))) + "]");
        return $"model {model.Phase} turn {model.Turn} {model.Step} caller {model.Caller} open {model.OpenTop}/{model.OpenBelow} held {model.HeldCard} hands {string.Join(" ", hands)}";
    }
}
