namespace Project.Networking;

/// <summary>One move as the server broadcasts it in "playerMove".</summary>
[Serializable]
public sealed class PlayerMove
{
    /// <summary>Server seat that made the move.</summary>
    public int turnPointer;

    /// <summary>Whether the turn passes after this move.</summary>
    public bool changeTurn;

    /// <summary>The move code.</summary>
    public string move = "";

    public int isTolvo;

    /// <summary>Not carried by any payload.</summary>
    public string leaderId = "";

    /// <summary>Server seat that plays next when the turn passes.</summary>
    public int nextTurn;

    public bool gameEnd;

    /// <summary>Every player's final cards by server seat (game end only).</summary>
    public List<int[]> allPlayersCards = [];

    /// <summary>Every player's total plus penalty by server seat (game end only).</summary>
    public List<int> finalTotals = [];

    /// <summary>The winning server seats (game end only).</summary>
    public List<int> winners = [];

    public int closedTopCard;

    public int openCard;

    /// <summary>This client's four cards after the move.</summary>
    public int[] playerCards = new int[4];

    /// <summary>Power granted to the mover by the card just thrown; below 1 for none.</summary>
    public int allotPower;

    /// <summary>True when another player made the move.</summary>
    public bool othersMove;

    /// <summary>Card numbers burned by this move.</summary>
    public List<int> burnCards = [];

    /// <summary>1 when the open deck was shuffled back into the closed deck before this move.</summary>
    public int reshuffle;

    /// <summary>
    /// Every player's penalty by server seat, already counted in <see cref="finalTotals"/> (game end
    /// only). Kept beside the record's fields, not among them, so the score table can show it apart.
    /// </summary>
    public List<int> finalPenalties { get; set; } = [];
}
