namespace Project.Networking;

/// <summary>A move sent with "playerMove".</summary>
[Serializable]
public sealed class PlayerMoveSend
{
    /// <summary>The move code.</summary>
    public string move = "";

    /// <summary>Card numbers the move concerns, as this client knows them; −1 for a card it has not seen.</summary>
    public int[] cardValue = [];

    /// <summary>The table's current turn (not the sender's seat).</summary>
    public int turnPointer;
}
