using Tolvo.Server.Bots;
using Tolvo.Server.Game;

namespace Tolvo.Server.Tests.Clock;

/// <summary>
/// A match with its turn clock and a time of its own, run the way the host runs it: every
/// accepted command is followed by the clock, a deadline that comes plays for the seat, and
/// the computer players (and the stand-ins of away persons) act at once when asked. A stand-in
/// is made from the seat's restore when it is needed, as the host makes it.
/// </summary>
internal sealed class ClockedTable
{
    public static readonly TimeSpan ReadyTime = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan TurnTime = TimeSpan.FromSeconds(45);

    private readonly TolvoBot?[] bots;
    private readonly TolvoBot?[] standIns;

    /// <summary>A table of <paramref name="match"/>; the seats in <paramref name="botSeats"/> are computer players, the rest persons.</summary>
    public ClockedTable(Match match, params int[] botSeats)
    {
        Match = match;
        Clock = new TurnClock(ReadyTime, TurnTime, match.PlayerCount);
        bots = [.. Enumerable.Range(0, match.PlayerCount).Select(s => botSeats.Contains(s) ? new TolvoBot(100 + s) : null)];
        standIns = new TolvoBot?[match.PlayerCount];
    }

    public Match Match { get; }

    public TurnClock Clock { get; }

    public DateTimeOffset Now { get; private set; } = DateTimeOffset.UnixEpoch;

    /// <summary>Every message sent, in order.</summary>
    public List<Outgoing> Sent { get; } = [];

    /// <summary>Deals, or takes in the result of a command a test made; the result must be accepted.</summary>
    public ClockedTable Apply(MatchResult result)
    {
        Assert.True(result.Accepted, result.Refusal);
        Deliver(result.Messages);
        Follow();
        return this;
    }

    /// <summary>A command of the person at <paramref name="seat"/>: it counts as acting, then goes to the match.</summary>
    public MatchResult Person(int seat, Func<Match, MatchResult> command)
    {
        var notes = new List<Outgoing>();
        Clock.Acted(seat, notes);
        Deliver(notes);
        standIns[seat] = null;
        var result = command(Match);
        if (result.Accepted)
        {
            Deliver(result.Messages);
            Follow();
        }
        return result;
    }

    /// <summary>Lets the time run on by <paramref name="time"/>, playing for the seats whenever a deadline comes.</summary>
    public void Advance(TimeSpan time)
    {
        var end = Now + time;
        while (Clock.Deadline is { } deadline && deadline <= end)
        {
            Now = deadline;
            Expire();
            RunMinds();
        }
        Now = end;
    }

    /// <summary>Lets the computer players act until none has anything to do or the game is over.</summary>
    public void RunMinds()
    {
        for (var round = 0; round < 2000 && Match.Phase != MatchPhase.Over; round++)
        {
            var acted = false;
            for (var seat = 0; seat < Match.PlayerCount; seat++)
            {
                var mind = bots[seat] ?? (Clock.IsAway(seat) ? StandIn(seat) : null);
                if (mind?.NextAction() is not { } action)
                    continue;
                var result = action.ApplyTo(Match, seat);
                if (result.Accepted)
                {
                    Deliver(result.Messages);
                    Follow();
                }
                else
                {
                    mind.Refused(result.Refusal!);
                }
                acted = true;
            }
            if (!acted)
                return;
        }
        Assert.Equal(MatchPhase.Over, Match.Phase);
    }

    public IEnumerable<Outgoing> SentTo(int seat, string name) => Sent.Where(m => m.Seat == seat && m.Event == name);

    private void Expire()
    {
        var notes = new List<Outgoing>();
        if (Clock.TimesReadyPhase)
        {
            ClockPlay.ReadyEveryone(Match, Deliver);
        }
        else
        {
            var seat = Clock.Seat;
            Assert.True(ClockPlay.FinishTurn(Match, seat, bots[seat] ?? StandIn(seat), Deliver) > 0, "the clock took no step");
            if (bots[seat] is null)
                Clock.PlayedByClock(seat, notes);
            if (!Clock.IsAway(seat))
                standIns[seat] = null;
        }
        Deliver(notes);
        Follow();
    }

    private TolvoBot StandIn(int seat)
    {
        if (standIns[seat] is null)
        {
            standIns[seat] = new TolvoBot(200 + seat);
            standIns[seat]!.Observe(new Outgoing(seat, "rag", Match.Restore(seat)));
        }
        return standIns[seat]!;
    }

    private void Follow()
    {
        var notes = new List<Outgoing>();
        Clock.Follow(Match, Now, notes);
        Deliver(notes);
    }

    private void Deliver(IReadOnlyList<Outgoing> messages)
    {
        foreach (var message in messages)
        {
            Sent.Add(message);
            (bots[message.Seat] ?? standIns[message.Seat])?.Observe(message);
        }
    }
}
