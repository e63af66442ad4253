using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Tolvo.Server.Bots;
using Tolvo.Server.Game;
using Tolvo.Server.Protocol;

namespace Tolvo.Server.Lobbies;

// The turn clock: one timer of the lobby's clock for the match's deadline, the computer player
// that stands in for a person whose time ran out or who is away, and the restore that brings
// that person's own client back in line after the server played for the seat. A stand-in is
// made only when needed, from the seat's restore, so it knows what the seat's client would
// know after a reconnection and nothing more; it follows the seat's messages while it exists.
internal sealed partial class MatchHost
{
    private TurnClock? clock;
    // One timer for the match's clock, moved to each new deadline rather than made again.
    private ITimer? clockTimer;
    private DateTimeOffset? scheduledFor;

    // The messages of the clock's two calls on every move, reused; neither runs inside the other.
    private readonly List<Outgoing> everyMove = [];

    // While the server plays for a person, that seat's own messages are held back: its client
    // did not make those moves, so it gets one restore afterwards instead.
    private int playingFor = -1;
    private bool playedForMessages;
    private bool lookFinished;

    private DateTimeOffset Now => lobby.Options.TimeProvider.GetUtcNow();

    /// <summary>
    /// A person who comes back after looking at a card with a power, but before the move the look
    /// leads to, cannot know which card it was: its client would ask for another, which the rules
    /// refuse, and the turn would wait for the clock. The server makes that move for the seat
    /// before its "rag", which then shows the turn passed on.
    /// </summary>
    public void FinishMadeLook(int seat)
    {
        if (match?.MadeLookStep(seat) is null)
            return;
        lobby.Log.LogInformation("Lobby {Lobby}: seat {Seat} came back after a look; the server makes the look's move", lobby.Code, seat);
        playingFor = seat;
        try
        {
            while (match?.MadeLookStep(seat) is { } step)
            {
                var result = match.Move(seat, step.Move, step.CardValue, match.TurnPointer);
                if (!result.Accepted)
                    break;
                Deliver(result.Messages);
            }
        }
        finally
        {
            playingFor = -1;
        }
        lookFinished = true;
    }

    /// <summary>The returning person's line is up again: after its "rag", the clock and who is away.</summary>
    public void Returned(int seat)
    {
        if (lookFinished)
        {
            // The turn passed on before the "rag"; the clock and the computer players follow it now.
            lookFinished = false;
            FollowClock();
            RunBots();
        }
        if (clock is null || match is null)
            return;
        var messages = new List<Outgoing>();
        clock.LineUp(seat, messages);
        StopStandIn(seat);
        clock.Describe(seat, Now, messages);
        Tell(messages);
    }

    /// <summary>The person's line dropped; a drop that outlasts a turn makes the seat away.</summary>
    public void LineDropped(int seat)
    {
        if (match is not null)
            clock?.LineDown(seat, match.TurnsStarted);
    }

    private void StartClock(IReadOnlyList<LobbyMember> members)
    {
        var options = lobby.Options;
        if (options.TurnTime > TimeSpan.Zero || options.ReadyTime > TimeSpan.Zero)
            clock = new TurnClock(options.ReadyTime, options.TurnTime, members.Count);
    }

    private void StopClock()
    {
        clockTimer?.Dispose();
        clockTimer = null;
        scheduledFor = null;
        clock = null;
    }

    /// <summary>Who acts for the seat without its person: a computer player, or the stand-in of a person who is away.</summary>
    private TolvoBot? Mind(int seat)
    {
        var member = lobby.Members[seat];
        return member.Brain ?? (clock?.IsAway(seat) == true ? StandIn(seat) : null);
    }

    private TolvoBot StandIn(int seat)
    {
        var member = lobby.Members[seat];
        if (member.StandIn is null)
        {
            member.StandIn = new TolvoBot(RandomNumberGenerator.GetInt32(int.MaxValue));
            member.StandIn.Observe(new Outgoing(seat, Events.RestoreGame, match!.Restore(seat)));
        }
        return member.StandIn;
    }

    /// <summary>Any match event from the person shows they are there: the seat is theirs again.</summary>
    private void PersonActs(int seat)
    {
        if (clock is null || match is null)
            return;
        bool wasAway = clock.IsAway(seat);
        var messages = Cleared(everyMove);
        clock.Acted(seat, messages);
        Tell(messages);
        messages.Clear();
        if (wasAway)
        {
            StopStandIn(seat);
            lobby.Log.LogInformation("Lobby {Lobby}: seat {Seat} is played by its person again", lobby.Code, seat);
        }
    }

    private void StopStandIn(int seat)
    {
        var member = lobby.Members[seat];
        if (member.IsBot)
            return;
        member.ThinkTimer?.Dispose();
        member.ThinkTimer = null;
        member.StandIn = null;
    }

    /// <summary>The clock's own messages go to the people only: computer players do not read them.</summary>
    private void Tell(List<Outgoing> messages)
    {
        foreach (var message in messages)
        {
            if (message.Seat >= 0 && message.Seat < lobby.Members.Count && !lobby.Members[message.Seat].IsBot)
                lobby.SendTo(message);
        }
    }

    /// <summary>Runs a step taken for the seat; a person's client then gets the restore in place of the messages held back.</summary>
    private void PlayFor(int seat, Action step)
    {
        if (lobby.Members[seat].IsBot || match is null)
        {
            step();
            return;
        }
        playingFor = seat;
        playedForMessages = false;
        try
        {
            step();
        }
        finally
        {
            playingFor = -1;
        }
        if (!playedForMessages || match is null)
            return;
        FollowClock();
        PutBack(seat);
    }

    /// <summary>Sends the seat's person the whole table as the server holds it: the "rag" and then the clock.</summary>
    public void PutBack(int seat)
    {
        if (match is null)
            return;
        lobby.SendTo(seat, Events.RestoreGame, match.Restore(seat));
        if (clock is not null)
        {
            var messages = new List<Outgoing>();
            clock.Describe(seat, Now, messages);
            Tell(messages);
        }
    }

    private void FollowClock()
    {
        if (clock is null || match is null)
            return;
        int before = AwaySeats();
        var messages = Cleared(everyMove);
        clock.Follow(match, Now, messages);
        LogNewlyAway(before);
        Tell(messages);
        messages.Clear();
        ScheduleClock();
    }

    private static List<Outgoing> Cleared(List<Outgoing> messages)
    {
        messages.Clear();
        return messages;
    }

    /// <summary>The seats played by the computer for their person, one bit a seat.</summary>
    private int AwaySeats()
    {
        int away = 0;
        for (int seat = 0; seat < lobby.Members.Count; seat++)
        {
            if (clock!.IsAway(seat))
                away |= 1 << seat;
        }
        return away;
    }

    private void LogNewlyAway(int before)
    {
        for (int seat = 0; seat < lobby.Members.Count; seat++)
        {
            if ((before & (1 << seat)) == 0 && clock!.IsAway(seat))
                lobby.Log.LogInformation("Lobby {Lobby}: seat {Seat} is away; the computer plays it", lobby.Code, seat);
        }
    }

    private void ScheduleClock()
    {
        if (clock?.Deadline is not { } deadline)
        {
            clockTimer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            scheduledFor = null;
            return;
        }
        if (scheduledFor == deadline)
            return;
        scheduledFor = deadline;
        var due = deadline - Now;
        clockTimer ??= lobby.Options.TimeProvider.CreateTimer(
            static host => ((MatchHost)host!).ClockTimerFired(),
            this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        clockTimer.Change(due > TimeSpan.Zero ? due : TimeSpan.Zero, Timeout.InfiniteTimeSpan);
    }

    private void ClockTimerFired() => lobby.Post(ClockFired);

    private void ClockFired()
    {
        // A firing whose deadline has since moved (a move came first, a departure, a new game)
        // finds the new one not yet due and waits for it: the player's move or the clock's, never both.
        if (clock is null || match is null || scheduledFor is null)
            return;
        if (!clock.IsDue(Now))
        {
            scheduledFor = null;
            ScheduleClock();
            return;
        }
        scheduledFor = null;
        var messages = new List<Outgoing>();
        if (clock.TimesReadyPhase)
        {
            lobby.Log.LogInformation("Lobby {Lobby}: the ready time ran out", lobby.Code);
            ClockPlay.ReadyEveryone(match, Deliver);
        }
        else if (clock.Seat >= 0 && clock.Seat < lobby.Members.Count)
        {
            int seat = clock.Seat;
            var member = lobby.Members[seat];
            lobby.Log.LogInformation("Lobby {Lobby}: the turn time of seat {Seat} ran out; the server plays it", lobby.Code, seat);
            PlayFor(seat, () => ClockPlay.FinishTurn(match, seat, member.Brain ?? StandIn(seat), Deliver));
            if (!member.IsBot)
            {
                int before = AwaySeats();
                clock.PlayedByClock(seat, messages);
                LogNewlyAway(before);
                if (!clock.IsAway(seat))
                    member.StandIn = null;
            }
        }
        Tell(messages);
        FollowClock();
        RunBots();
    }
}
