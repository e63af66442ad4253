namespace Tolvo.Server.Game;

/// <summary>What the turn clock keeps for one seat.</summary>
internal sealed class ClockSeat
{
    /// <summary>The seat's own turns in a row that the clock had to finish.</summary>
    public int ClockTurns { get; set; }

    /// <summary>The seat is played by the computer player until its person acts or comes back.</summary>
    public bool Away { get; set; }

    /// <summary>The person's line is down.</summary>
    public bool LineDown { get; set; }

    /// <summary>The match's turn number when the line went down.</summary>
    public int DownSince { get; set; }
}
