namespace Tolvo.Server.Game;

/// <summary>
/// What a command produced: the messages to send, in order, or a refusal. A refused command
/// changed nothing in the match and sends nothing; the reason is for the log, not for players.
/// </summary>
public sealed record MatchResult(IReadOnlyList<Outgoing> Messages, string? Refusal)
{
    /// <summary>True when the command was accepted.</summary>
    public bool Accepted => Refusal is null;

    /// <summary>An accepted command with these messages.</summary>
    public static MatchResult Of(IReadOnlyList<Outgoing> messages) => new(messages, null);

    /// <summary>A refused command.</summary>
    public static MatchResult Refuse(string reason) => new([], reason);
}
