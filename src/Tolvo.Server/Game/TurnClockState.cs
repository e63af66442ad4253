namespace Tolvo.Server.Game;

/// <summary>Everything a <see cref="TurnClock"/> knows, as plain data to store with its match.</summary>
public sealed class TurnClockState
{
    public TimeSpan ReadyTime { get; set; }

    public TimeSpan TurnTime { get; set; }

    /// <summary>Per seat: own turns in a row the clock finished, away, line down, and the turn number the line went down in.</summary>
    public List<int[]> Seats { get; set; } = [];

    /// <summary>What is timed: the ready phase or a turn, with the game or turn number.</summary>
    public bool TimedReady { get; set; }

    public int TimedSerial { get; set; } = -1;

    public bool Retell { get; set; }

    /// <summary>The absolute time the timed phase or turn runs out; a loaded host sets its timer from it.</summary>
    public DateTimeOffset? Deadline { get; set; }

    public int Seat { get; set; } = -1;
}
