using Tolvo.Server.Game;

namespace Tolvo.Server.Bots;

/// <summary>"cardsSeenReadyPlay": the bot has looked at its starting cards.</summary>
public sealed record ReadyAction : BotAction
{
    /// <inheritdoc />
    public override MatchResult ApplyTo(Match match, int seat) => match.Ready(seat);
}
