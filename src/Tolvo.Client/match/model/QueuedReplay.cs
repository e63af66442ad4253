namespace Project.Managers;

/// <summary>One other player's move in the replay queue.</summary>
public sealed class QueuedReplay
{
    internal QueuedReplay(int number, string move, int mover, bool afterDeparture)
    {
        Number = number;
        Move = move;
        Mover = mover;
        AfterDeparture = afterDeparture;
    }

    /// <summary>Its own number: two identical moves of one seat, one behind the other, are still two entries.</summary>
    public int Number { get; }

    /// <summary>The move code.</summary>
    public string Move { get; }

    /// <summary>The mover's server seat, in the numbering the move was sent in.</summary>
    public int Mover { get; }

    /// <summary>It arrived after a departure that has yet to renumber the seats, so it speaks of the seats as renumbered.</summary>
    public bool AfterDeparture { get; }

    /// <summary>Where it stands.</summary>
    public ReplayState State { get; internal set; }
}
