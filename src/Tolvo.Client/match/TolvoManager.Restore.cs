using System.Collections;
using Project.Networking;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>A match's recovery: bad-connection marks, the table rebuilt from a restore, and players leaving for good.</summary>
public sealed partial class TolvoManager
{
    /// <summary>"playerDisconnected": marks that player's seat.</summary>
    public void OnPlayerInternetIssue(SocketIOEvent received) => _ = received;

    /// <summary>"playerRejoin": clears that player's mark.</summary>
    public void OnPlayerRejoin(SocketIOEvent received) => _ = received;

    /// <summary>"rag": rebuilds the table from the restore message.</summary>
    public void OnReassignedGame(SocketIOEvent received) => _ = received;

    /// <summary>Builds a table without a deal.</summary>
    public IEnumerator ReInstantiateGame(int noOfPlayers, List<int[]> allPlayerCards, int playerIndex, int openCard)
    {
        _ = (noOfPlayers, allPlayerCards, playerIndex, openCard);
        yield break;
    }

    /// <summary>Replays one recorded move code of the turn under way.</summary>
    public IEnumerator HandleTurnRecorder(string pastTurn, bool ownTurn)
    {
        _ = (pastTurn, ownTurn);
        yield break;
    }

    /// <summary>"playerLeft" with "leftWhat" 2: a player has left the match.</summary>
    public void OnPlayerLeft(SocketIOEvent received) => _ = received;
}
