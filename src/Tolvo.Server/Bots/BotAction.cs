using Tolvo.Server.Game;

namespace Tolvo.Server.Bots;

/// <summary>Something a bot wants to send; the host applies it to the match for the bot's seat.</summary>
public abstract record BotAction
{
    /// <summary>Runs this action through the rules core for <paramref name="seat"/>.</summary>
    public abstract MatchResult ApplyTo(Match match, int seat);
}
