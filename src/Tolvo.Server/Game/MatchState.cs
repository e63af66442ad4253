namespace Tolvo.Server.Game;

/// <summary>
/// Everything a <see cref="Match"/> knows, as plain data, so that a match can be stored after each
/// accepted command and carried on from there by another process. Decks list their top card last.
/// </summary>
public sealed class MatchState
{
    /// <summary>Names by seat.</summary>
    public List<string> Names { get; set; } = [];

    /// <summary>Each seat's four slots, 0 for an empty slot.</summary>
    public List<int[]> Hands { get; set; } = [];

    /// <summary>Wrong-burn points of the game under way, by seat.</summary>
    public List<int> Penalties { get; set; } = [];

    /// <summary>Seats that have seen their starting cards.</summary>
    public List<bool> Ready { get; set; } = [];

    /// <summary>Seats that asked for another game.</summary>
    public List<bool> WantsAgain { get; set; } = [];

    /// <summary>Winners of the last finished game.</summary>
    public List<int> Winners { get; set; } = [];

    /// <summary>The closed deck, top card last.</summary>
    public List<int> Closed { get; set; } = [];

    /// <summary>The open deck, top card last.</summary>
    public List<int> Open { get; set; } = [];

    public MatchPhase Phase { get; set; }

    public int GamesDealt { get; set; }

    /// <summary>Turns begun since the match started.</summary>
    public int TurnsStarted { get; set; }

    public int FirstPlayer { get; set; }

    public int Turn { get; set; }

    /// <summary>The seat that called, −1 for none.</summary>
    public int Caller { get; set; } = -1;

    /// <summary>How far the turn under way has come (the core's own stages, by number).</summary>
    public int Stage { get; set; }

    /// <summary>The card drawn in the turn under way, 0 for none.</summary>
    public int Drawn { get; set; }

    /// <summary>The power granted in the turn under way, 0 for none.</summary>
    public int Power { get; set; }

    public int LookSeat { get; set; } = -1;

    public int LookSlot { get; set; } = -1;
}
