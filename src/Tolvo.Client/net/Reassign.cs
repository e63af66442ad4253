namespace Project.Networking;

/// <summary>The part of a "rag" restore that the table does not keep in <see cref="GameStartData"/>.</summary>
[Serializable]
public sealed class Reassign
{
    /// <summary>By server seat, four presence flags: 1 for a slot that holds a card.</summary>
    public List<int[]> allPlayersCards = [];

    /// <summary>Move codes of the turn under way, oldest first.</summary>
    public List<string> turnRecorder = [];

    /// <summary>Server seat of the player who called the game's name.</summary>
    public int tolvoIndex;
}
