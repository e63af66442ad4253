using Tolvo.Server.Game;

namespace Tolvo.Server.Bots;

/// <summary>"playerMove" with a move code, its card numbers and the turn.</summary>
public sealed record MoveAction(string Move, IReadOnlyList<int> CardValue, int TurnPointer) : BotAction
{
    /// <inheritdoc />
    public override MatchResult ApplyTo(Match match, int seat) => match.Move(seat, Move, CardValue, TurnPointer);
}
