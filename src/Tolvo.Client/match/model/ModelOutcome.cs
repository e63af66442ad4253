namespace Project.Managers;

/// <summary>What the table's model made of one server event.</summary>
public enum ModelOutcome
{
    /// <summary>Taken in as it came.</summary>
    Applied,

    /// <summary>Taken in, the server's word winning, though it contradicted what the model held (the reason says what).</summary>
    Contradicted,

    /// <summary>Dropped: it names seats or cards the table does not have; the model is unchanged.</summary>
    Refused,
}
