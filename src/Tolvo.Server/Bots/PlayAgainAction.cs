using Tolvo.Server.Game;

namespace Tolvo.Server.Bots;

/// <summary>"playAgain" after a finished game.</summary>
public sealed record PlayAgainAction : BotAction
{
    /// <inheritdoc />
    public override MatchResult ApplyTo(Match match, int seat) => match.PlayAgain(seat);
}
