using Project.Managers;
using Tolvo.EndToEnd.Tests.Menu;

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

    public TolvoManager? Table => client.Manager();

    /// <summary>Rows of the score table on screen.</summary>
    public int ScoreRows => client.ScoreRows();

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
        else if (client.MayStartTurn(table))
        {
            StartTurn();
        }
    }

    /// <summary>Where this player's table stands, for a failure message.</summary>
    public string Describe() => $"{client.Describe()}, turns taken {TurnsTaken}";

    private void StartTurn()
    {
        if (TurnsTaken >= callAfterTurns && Usable("TolvoButton"))
        {
            client.Tap("TolvoButton");
            if (Usable("CallYes"))
            {
                client.Tap("CallYes");
            }
            Called = true;
            TurnsTaken++;
        }
        else if (client.Find(TolvoManager.CLOSED_DECK_CARD) is not null)
        {
            client.Tap(TolvoManager.CLOSED_DECK_CARD);
            TurnsTaken++;
        }
    }

    private bool Usable(string name) => client.Usable(name);
}
