using Project.Managers;
using Tolvo.EndToEnd.Tests.Menu;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tolvo.EndToEnd.Tests.Match;

/// <summary>
/// A player who plays every turn the plainest legal way through the table's own controls: ready at
/// once, draw and throw, refuse every power, and call the game's name after a few turns.
/// </summary>
internal sealed class AutoPlayer(TestClient client, int callAfterTurns)
{
    public TestClient Client => client;

    /// <summary>Turns in which this player drew or called.</summary>
    public int TurnsTaken { get; private set; }

    public bool Called { get; private set; }

    public TolvoManager? Table => client.Find("TolvoManager")?.GetComponent<TolvoManager>();

    /// <summary>Rows of the score table on screen.</summary>
    public int ScoreRows
    {
        get
        {
            client.Host.Enter();
            return GameObject.FindGameObjectsWithTag(TolvoManager.SCORE_PLAYER).Length;
        }
    }

    /// <summary>Does the one thing the table asks of the player now, if anything.</summary>
    public void Act()
    {
        var table = Table;
        if (table is null)
        {
            return;
        }

        if (Usable("ReadyToPlay"))
        {
            client.Tap("ReadyToPlay");
        }
        else if (client.Find("PowerUI") is not null && Usable("DenyPower"))
        {
            client.Tap("DenyPower");
        }
        else if (Usable("Throw"))
        {
            client.Tap("Throw");
        }
        else if (MayStartTurn(table))
        {
            StartTurn();
        }
    }

    /// <summary>Where this player's table stands, for a failure message.</summary>
    public string Describe()
    {
        var table = Table;
        client.Host.Enter();
        if (table is null)
        {
            return "no table";
        }

        return $"seat {table.gameStartData.playerIndex}: turn {TolvoManager.whoseTurn}, moveCode '{CardManager.moveCode}', may act {CardManager.playerTurnLocal}, power {TolvoManager.hasPower}, "
            + $"called {TolvoManager.tolvoIndex}, queued [{string.Join(",", table.moveQueue)}], turns taken {TurnsTaken}, frame {Time.frameCount}";
    }

    private bool MayStartTurn(TolvoManager table)
    {
        client.Host.Enter();
        return TolvoManager.whoseTurn == table.gameStartData.playerIndex && CardManager.playerTurnLocal && CardManager.moveCode.Length == 0;
    }

    private void StartTurn()
    {
        if (TurnsTaken >= callAfterTurns && Usable("TolvoButton"))
        {
            client.Tap("TolvoButton");
            Called = true;
            TurnsTaken++;
        }
        else if (client.Find(TolvoManager.CLOSED_DECK_CARD) is not null)
        {
            client.Tap(TolvoManager.CLOSED_DECK_CARD);
            TurnsTaken++;
        }
    }

    private bool Usable(string name) => client.Find(name)?.GetComponent<Button>() is { interactable: true };
}
