namespace Project.Networking;

/// <summary>The table's picture of the current game, filled from "startGame" and refreshed by restores and departures.</summary>
[Serializable]
public sealed class GameStartData
{
    /// <summary>This client's server seat, 0-based.</summary>
    public int playerIndex;

    public int noOfPlayers;

    /// <summary>Player names by server seat.</summary>
    public string[] playerNames = [];

    /// <summary>Server seat whose turn it is.</summary>
    public int turnPointer;

    /// <summary>This client's four cards by slot; 0 is an empty slot.</summary>
    public int[] playerCards = new int[4];

    public int closedTopCard;

    public int openCard;

    /// <summary>The start payload's "restart": 0 for a first game, non-zero when a finished game starts again.</summary>
    public int restart;
}
