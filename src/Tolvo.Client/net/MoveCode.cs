namespace Project.Networking;

/// <summary>A composed move code and the card numbers that travel beside it in <see cref="PlayerMoveSend.cardValue"/>.</summary>
public readonly record struct MoveCode(string Move, int[] CardValue)
{
    /// <summary>A record to send, with the table's current turn.</summary>
    public PlayerMoveSend ToSend(int turnPointer) => new() { move = Move, cardValue = CardValue, turnPointer = turnPointer };

    /// <summary>Fills a reused record.</summary>
    public void CopyTo(PlayerMoveSend record, int turnPointer)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.move = Move;
        record.cardValue = CardValue;
        record.turnPointer = turnPointer;
    }

    public override string ToString() => $"{Move} [{string.Join(", ", CardValue)}]";
}
