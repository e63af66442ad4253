using Tolvo.Server.Game;

namespace Tolvo.Server.Bots;

/// <summary>
/// What the server does for a seat whose time ran out: in the ready phase it marks every seat
/// that is not ready as ready; in a turn it takes the plainest steps the seat's computer player
/// would (draw, throw, refuse the power, keep everything) until the turn has passed on. The
/// computer player sees only what the seat has seen; where its picture of the turn is wrong
/// the match's own plain step is taken, so a turn always ends.
/// </summary>
public static class ClockPlay
{
    // The longest plain turn is four steps (put back, draw, throw, refuse); more means a fault.
    private const int MaxSteps = 8;

    /// <summary>Every seat not yet ready is marked ready; the messages of each go to <paramref name="deliver"/>.</summary>
    public static void ReadyEveryone(Match match, Action<IReadOnlyList<Outgoing>> deliver)
    {
        ArgumentNullException.ThrowIfNull(match);
        ArgumentNullException.ThrowIfNull(deliver);
        for (var seat = 0; seat < match.PlayerCount && match.Phase == MatchPhase.Ready; seat++)
        {
            if (match.IsReady(seat))
                continue;
            var result = match.Ready(seat);
            if (result.Accepted)
                deliver(result.Messages);
        }
    }

    /// <summary>Finishes the seat's turn; returns the number of steps taken (0 when it was not the seat's turn).</summary>
    public static int FinishTurn(Match match, int seat, TolvoBot? mind, Action<IReadOnlyList<Outgoing>> deliver)
    {
        ArgumentNullException.ThrowIfNull(match);
        ArgumentNullException.ThrowIfNull(deliver);
        var steps = 0;
        var turn = match.TurnsStarted;
        while (steps < MaxSteps && match.TurnsStarted == turn && match.PlainStep(seat) is { } plain)
        {
            var result = mind?.ClockAction()?.ApplyTo(match, seat);
            if (result is not { Accepted: true })
            {
                mind?.Refused(result?.Refusal ?? "no step of its own");
                result = match.Move(seat, plain.Move, plain.CardValue, match.TurnPointer);
                if (!result.Accepted)
                    break;
            }
            deliver(result.Messages);
            steps++;
        }
        return steps;
    }
}
