namespace Project.Networking;

/// <summary>A request for another player's card value, sent with "needCardInfo".</summary>
[Serializable]
public sealed class NeedCardInfo
{
    /// <summary>Server seat that holds the card.</summary>
    public int playerIndex;

    /// <summary>The card's slot, 0 to 3.</summary>
    public int cardIndex;

    /// <summary>Always sent as 0.</summary>
    public int cardValue;
}
