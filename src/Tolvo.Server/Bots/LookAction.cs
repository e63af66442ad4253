using Tolvo.Server.Game;

namespace Tolvo.Server.Bots;

/// <summary>"needCardInfo": a look at another player's card that the bot's power allows.</summary>
public sealed record LookAction(int PlayerIndex, int CardIndex) : BotAction
{
    /// <inheritdoc />
    public override MatchResult ApplyTo(Match match, int seat) => match.NeedCardInfo(seat, PlayerIndex, CardIndex);
}
