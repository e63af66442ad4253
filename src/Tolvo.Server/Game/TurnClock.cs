using System.Text.Json;

namespace Tolvo.Server.Game;

/// <summary>
/// The turn clock of one match and who is away from it. Pure: it owns no timer and reads no
/// clock; the host passes the time into every call, keeps one timer for <see cref="Deadline"/>
/// and, when that comes, plays for the seats (<see cref="Bots.ClockPlay"/>). The deadline is an
/// absolute time, so a host that stops and starts again can set its timer from it.
/// </summary>
/// <remarks>
/// The ready phase is timed once for every seat; each turn for the seat on turn. A seat whose
/// own turn the clock finished <see cref="AwayAfterClockTurns"/> times in a row, or whose line
/// stayed down through the end of a turn, is away: the host lets the computer player take its
/// turns at its normal pace until the person acts or comes back. A zero time turns that part of
/// the clock off; with the turn time off nobody is marked away.
/// Messages: "turnClock" {"index": seat on turn, −1 for the ready phase, "seconds": left, rounded
/// up, "total": the full time} to every seat at each new timing and to a returning seat;
/// "playerAway" {"index", "away"} to every seat when a seat is marked or takes its turns back.
/// </remarks>
public sealed partial class TurnClock
{
    /// <summary>Own turns in a row finished by the clock after which a seat is away.</summary>
    public const int AwayAfterClockTurns = 2;

    private readonly PayloadWriter payloads = new();
    private readonly List<ClockSeat> seats = [];
    private (bool Ready, int Serial) timed = (false, -1);

    // After a departure the seat numbers have moved, so the countdown is told again.
    private bool retell;

    /// <summary>A clock for a match of <paramref name="players"/> seats.</summary>
    public TurnClock(TimeSpan readyTime, TimeSpan turnTime, int players)
    {
        ReadyTime = readyTime < TimeSpan.Zero ? TimeSpan.Zero : readyTime;
        TurnTime = turnTime < TimeSpan.Zero ? TimeSpan.Zero : turnTime;
        for (var seat = 0; seat < players; seat++)
            seats.Add(new ClockSeat());
    }

    /// <summary>Time to look at the starting cards; zero when the ready phase is not timed.</summary>
    public TimeSpan ReadyTime { get; }

    /// <summary>Time for one turn; zero when turns are not timed.</summary>
    public TimeSpan TurnTime { get; }

    /// <summary>When the timed phase or turn runs out; null while nothing is timed.</summary>
    public DateTimeOffset? Deadline { get; private set; }

    /// <summary>The seat whose turn is timed; −1 while the ready phase is (or nothing is).</summary>
    public int Seat { get; private set; } = -1;

    /// <summary>True while the ready phase is timed.</summary>
    public bool TimesReadyPhase => Deadline is not null && timed.Ready;

    /// <summary>True when the seat is played by the computer player.</summary>
    public bool IsAway(int seat) => seat >= 0 && seat < seats.Count && seats[seat].Away;

    /// <summary>True when the deadline has come.</summary>
    public bool IsDue(DateTimeOffset now) => Deadline is { } deadline && now >= deadline;

    /// <summary>
    /// Brings the clock in line with the match after every accepted command: a new ready phase or
    /// a new turn starts a new deadline and tells every seat; the end of play stops the clock.
    /// </summary>
    public void Follow(Match match, DateTimeOffset now, List<Outgoing> messages)
    {
        ArgumentNullException.ThrowIfNull(match);
        ArgumentNullException.ThrowIfNull(messages);
        (bool Ready, int Serial) next = match.Phase switch
        {
            MatchPhase.Ready when ReadyTime > TimeSpan.Zero => (true, match.GamesDealt),
            MatchPhase.Play or MatchPhase.LastRound when TurnTime > TimeSpan.Zero => (false, match.TurnsStarted),
            _ => (false, -1),
        };
        if (next == timed)
        {
            if (retell && Deadline is not null)
                TellEveryone(now, messages);
            retell = false;
            return;
        }
        retell = false;
        timed = next;
        if (next.Serial < 0)
        {
            Deadline = null;
            Seat = -1;
            return;
        }
        Deadline = now + (next.Ready ? ReadyTime : TurnTime);
        Seat = next.Ready ? -1 : match.TurnPointer;
        if (!next.Ready)
            MarkLinesDownAway(match.TurnsStarted, messages);
        TellEveryone(now, messages);
    }

    /// <summary>The clock finished the seat's own turn; after enough in a row the seat is away.</summary>
    public void PlayedByClock(int seat, List<Outgoing> messages)
    {
        if (!IsSeat(seat))
            return;
        var state = seats[seat];
        state.ClockTurns++;
        if (state.ClockTurns >= AwayAfterClockTurns && TurnTime > TimeSpan.Zero)
            SetAway(seat, true, messages);
    }

    /// <summary>The person at the seat did something: the count starts again and the seat is theirs.</summary>
    public void Acted(int seat, List<Outgoing> messages)
    {
        if (!IsSeat(seat))
            return;
        seats[seat].ClockTurns = 0;
        SetAway(seat, false, messages);
    }

    /// <summary>The person's line dropped during the match's turn number <paramref name="turnsStarted"/>.</summary>
    public void LineDown(int seat, int turnsStarted)
    {
        if (!IsSeat(seat))
            return;
        seats[seat].LineDown = true;
        seats[seat].DownSince = turnsStarted;
    }

    /// <summary>The person is back on line: restored as they left it, and the seat is theirs again.</summary>
    public void LineUp(int seat, List<Outgoing> messages)
    {
        if (!IsSeat(seat))
            return;
        seats[seat].LineDown = false;
        Acted(seat, messages);
    }

    /// <summary>The seat has left the match; the seats above it move down by one.</summary>
    public void SeatLeft(int seat)
    {
        if (!IsSeat(seat))
            return;
        seats.RemoveAt(seat);
        if (Seat > seat)
            Seat--;
        retell = true;
    }

    /// <summary>What a seat coming back to the table needs to show the clock: the countdown and who is away.</summary>
    public void Describe(int recipient, DateTimeOffset now, List<Outgoing> messages)
    {
        ArgumentNullException.ThrowIfNull(messages);
        if (!IsSeat(recipient))
            return;
        if (Deadline is not null)
            messages.Add(new Outgoing(recipient, Events.TurnClock, CountdownPayload(now)));
        for (var seat = 0; seat < seats.Count; seat++)
        {
            if (seats[seat].Away)
                messages.Add(new Outgoing(recipient, Events.PlayerAway, AwayPayload(seat, true)));
        }
    }

    private bool IsSeat(int seat) => seat >= 0 && seat < seats.Count;

    // One payload for every seat, as each is told the same; no message changes its text.
    private void TellEveryone(DateTimeOffset now, List<Outgoing> messages)
    {
        var countdown = CountdownPayload(now);
        for (var recipient = 0; recipient < seats.Count; recipient++)
            messages.Add(new Outgoing(recipient, Events.TurnClock, countdown));
    }

    private void MarkLinesDownAway(int turnsStarted, List<Outgoing> messages)
    {
        for (var seat = 0; seat < seats.Count; seat++)
        {
            if (seats[seat].LineDown && turnsStarted > seats[seat].DownSince)
                SetAway(seat, true, messages);
        }
    }

    private void SetAway(int seat, bool away, List<Outgoing> messages)
    {
        if (seats[seat].Away == away)
            return;
        seats[seat].Away = away;
        var mark = AwayPayload(seat, away);
        for (var recipient = 0; recipient < seats.Count; recipient++)
            messages.Add(new Outgoing(recipient, Events.PlayerAway, mark));
    }

    private byte[] CountdownPayload(DateTimeOffset now)
    {
        var left = Deadline!.Value - now;
        var seconds = left <= TimeSpan.Zero ? 0 : (int)Math.Ceiling(left.TotalSeconds);
        var json = payloads.Begin();
        json.WriteNumber("index", Seat);
        json.WriteNumber("seconds", seconds);
        json.WriteNumber("total", (int)Math.Ceiling((timed.Ready ? ReadyTime : TurnTime).TotalSeconds));
        return payloads.End();
    }

    private byte[] AwayPayload(int seat, bool away)
    {
        Utf8JsonWriter json = payloads.Begin();
        json.WriteNumber("index", seat);
        json.WriteBoolean("away", away);
        return payloads.End();
    }
}
