namespace Tolvo.Server.Game;

public sealed partial class TurnClock
{
    /// <summary>A copy of the clock, to store with its match.</summary>
    public TurnClockState Save() => new()
    {
        ReadyTime = ReadyTime,
        TurnTime = TurnTime,
        Seats = [.. seats.Select(s => new[] { s.ClockTurns, s.Away ? 1 : 0, s.LineDown ? 1 : 0, s.DownSince })],
        TimedReady = timed.Ready,
        TimedSerial = timed.Serial,
        Retell = retell,
        Deadline = Deadline,
        Seat = Seat,
    };

    /// <summary>The clock <paramref name="state"/> describes; a state no clock can be in is refused with <see cref="InvalidDataException"/>.</summary>
    public static TurnClock Load(TurnClockState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Seats is not { Count: <= 4 } || !state.Seats.TrueForAll(s => s?.Length == 4) || state.Seat is < -1 or >= 4)
            throw new InvalidDataException("the stored turn clock is not one a clock can be in");
        var clock = new TurnClock(state.ReadyTime, state.TurnTime, 0)
        {
            timed = (state.TimedReady, state.TimedSerial),
            retell = state.Retell,
            Deadline = state.Deadline,
            Seat = state.Seat,
        };
        clock.seats.AddRange(state.Seats.Select(s => new ClockSeat { ClockTurns = s[0], Away = s[1] != 0, LineDown = s[2] != 0, DownSince = s[3] }));
        return clock;
    }
}
