using Project.Utility;

namespace Project.Managers;

/// <summary>
/// What the table shows now, in the terms the status line speaks of: the phase, whose turn it is,
/// the local player's step and power, the caller, and who is ready. A plain value, so the status
/// text is a pure function of it.
/// </summary>
public sealed record TableReading
{
    public StatusPhase Phase { get; init; }

    /// <summary>The local player's server seat.</summary>
    public int OwnSeat { get; init; }

    /// <summary>Server seat on turn.</summary>
    public int Turn { get; init; }

    /// <summary>Server seat of the caller; −1 for none.</summary>
    public int Caller { get; init; } = -1;

    /// <summary>The power the local player may use now (7 to 14); 0 for none.</summary>
    public int Power { get; init; }

    /// <summary>The local player's move code so far in this turn.</summary>
    public string Step { get; init; } = "";

    /// <summary>Whether the local player's taps are taken now.</summary>
    public bool MayTouch { get; init; }

    /// <summary>Whether the local player has pressed ready.</summary>
    public bool OwnReady { get; init; }

    /// <summary>Names by server seat, as the table shows them.</summary>
    public IReadOnlyList<string> Names { get; init; } = [];

    /// <summary>Server seats that are ready, in the ready phase.</summary>
    public IReadOnlyList<int> ReadySeats { get; init; } = [];

    /// <summary>What the player on turn is doing, when another player's replay says so; null otherwise.</summary>
    public string? OthersDoing { get; init; }

    public bool OwnTurn => Turn == OwnSeat;

    /// <summary>The name of server seat <paramref name="seat"/>, "You" for the local player.</summary>
    public string NameOf(int seat) =>
        seat == OwnSeat ? "You" : seat >= 0 && seat < Names.Count ? ShownName.Of(Names[seat]) : "A player";
}
