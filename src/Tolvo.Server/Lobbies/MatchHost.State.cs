using Tolvo.Server.Game;

namespace Tolvo.Server.Lobbies;

// The match's part of a stored lobby: the rules core and the turn clock as data, and the timers
// and computer players started again once a loaded lobby is open.
internal sealed partial class MatchHost
{
    public MatchState? SaveMatch() => match?.Save();

    public TurnClockState? SaveClock() => clock?.Save();

    /// <summary>The host of a stored match; nothing runs until <see cref="Resume"/>.</summary>
    public static MatchHost Load(Lobby lobby, MatchState state, TurnClockState? clockState)
    {
        var match = Match.Load(state, lobby.Options.Shuffler);
        var clock = clockState is null ? null : TurnClock.Load(clockState);
        if (clockState is not null && clockState.Seats.Count != match.PlayerCount)
            throw new InvalidDataException("the stored turn clock has another number of seats than its match");
        return new MatchHost(lobby) { match = match, clock = clock };
    }

    /// <summary>Sets the clock's timer from its stored deadline and lets the computer players act.</summary>
    public void Resume()
    {
        ScheduleClock();
        RunBots();
    }
}
