using Tolvo.Server.Game;

namespace Tolvo.Server.Bots;

/// <summary>
/// A match in which every seat is a bot, run with no delays: each bot sees only the messages of
/// its own seat. For tests, benchmarks and warming up; a live table schedules bots itself.
/// </summary>
public sealed class BotTable
{
    private readonly List<TolvoBot> bots;
    private readonly List<string> refusals = [];

    /// <summary>A table of <paramref name="bots"/>, one per seat of <paramref name="match"/>, in seat order.</summary>
    public BotTable(Match match, IReadOnlyList<TolvoBot> bots)
    {
        ArgumentNullException.ThrowIfNull(match);
        ArgumentNullException.ThrowIfNull(bots);
        if (bots.Count != match.PlayerCount)
            throw new ArgumentException("one bot per seat", nameof(bots));
        Match = match;
        this.bots = [.. bots];
    }

    /// <summary>The match being played.</summary>
    public Match Match { get; }

    /// <summary>Commands the match accepted so far.</summary>
    public int Accepted { get; private set; }

    /// <summary>Every refusal a bot received, as "seat: reason".</summary>
    public IReadOnlyList<string> Refusals => refusals;

    /// <summary>Called with every message before it reaches its bot.</summary>
    public Action<Outgoing>? Watch { get; set; }

    /// <summary>Called with every action a bot takes, before it is applied.</summary>
    public Action<int, BotAction>? Acted { get; set; }

    /// <summary>Hands each message to the bot of its seat.</summary>
    public void Deliver(IReadOnlyList<Outgoing> messages)
    {
        ArgumentNullException.ThrowIfNull(messages);
        foreach (var message in messages)
        {
            Watch?.Invoke(message);
            bots[message.Seat].Observe(message);
        }
    }

    /// <summary>Lets the first bot, in seat order, that has something to send act once; false when none has.</summary>
    public bool Step()
    {
        for (var seat = 0; seat < bots.Count; seat++)
        {
            if (bots[seat].NextAction() is not { } action)
                continue;
            Acted?.Invoke(seat, action);
            var result = action.ApplyTo(Match, seat);
            if (result.Refusal is { } reason)
            {
                refusals.Add($"{seat}: {reason}");
                bots[seat].Refused(reason);
            }
            else
            {
                Accepted++;
            }
            Deliver(result.Messages);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Plays one game to its end, at most <paramref name="maxSteps"/> steps: deals the first one,
    /// and after a finished game lets the bots ask for the next. True when a game ended.
    /// </summary>
    public bool PlayGame(int maxSteps = 10_000)
    {
        if (Match.Phase == MatchPhase.NotStarted)
            Deliver(Match.Start().Messages);
        var waitingForDeal = Match.Phase == MatchPhase.Over;
        for (var step = 0; step < maxSteps; step++)
        {
            waitingForDeal &= Match.Phase == MatchPhase.Over;
            if (Match.Phase == MatchPhase.Abandoned || (!waitingForDeal && Match.Phase == MatchPhase.Over))
                return true;
            if (!Step())
                return false;
        }
        return false;
    }

    /// <summary>The seat leaves the match; its bot goes with it.</summary>
    public MatchResult Leave(int seat)
    {
        var result = Match.Leave(seat);
        if (result.Accepted)
        {
            bots.RemoveAt(seat);
            Deliver(result.Messages);
        }
        return result;
    }
}
