namespace Tolvo.Server.Bots;

/// <summary>Everything a <see cref="TolvoBot"/> knows and has decided, as plain data to store with its match.</summary>
public sealed class BotState
{
    /// <summary>The seed of the bot's choices and how many it has made, so a loaded bot chooses on as it would have.</summary>
    public int Seed { get; set; }

    public long Choices { get; set; }

    /// <summary>What it knows of every hand, by seat: card numbers, −1 unknown, 0 empty.</summary>
    public List<int[]> Memory { get; set; } = [];

    public int[] Hand { get; set; } = [];

    public int Seat { get; set; } = -1;

    public int WhoseTurn { get; set; } = -1;

    public int Caller { get; set; } = -1;

    public int ClosedTopCard { get; set; }

    public int OpenCard { get; set; }

    public bool Playing { get; set; }

    public bool NeedReady { get; set; }

    public bool NeedPlayAgain { get; set; }

    public bool Awaiting { get; set; }

    public bool Fallback { get; set; }

    public int TurnsPlayed { get; set; }

    /// <summary>How far its turn under way has come (the bot's own stages, by number).</summary>
    public int Stage { get; set; }

    public int DrawnCard { get; set; }

    public int Power { get; set; }

    public int PlannedSlot { get; set; } = -1;

    public int LookSeat { get; set; } = -1;

    public int LookSlot { get; set; } = -1;
}
