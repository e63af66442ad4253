using Tolvo.Server.Bots;
using Tolvo.Server.Players;

namespace Tolvo.Server.Lobbies;

/// <summary>A place in a lobby: a person, or a computer player when <see cref="Player"/> is null.</summary>
internal sealed class LobbyMember(Player? player, string name)
{
    public Player? Player { get; } = player;

    public string Name { get; } = name;

    public bool IsBot => Player is null;

    /// <summary>The person's connection has dropped and the grace period runs.</summary>
    public bool Away { get; set; }

    /// <summary>Counts drops, so that a grace timer of an earlier drop cannot remove a returned player.</summary>
    public int AwayEpoch { get; set; }

    public ITimer? GraceTimer { get; set; }

    /// <summary>When the grace period of the current drop ends, by the lobby's clock.</summary>
    public DateTimeOffset? GraceDeadline { get; set; }

    /// <summary>The computer player's mind while a match runs.</summary>
    public TolvoBot? Brain { get; set; }

    /// <summary>
    /// For a person: the computer player that finishes a turn the clock ran out on, or plays for
    /// the person while they are away; null the rest of the time.
    /// </summary>
    public TolvoBot? StandIn { get; set; }

    /// <summary>The computer player's next action waiting out its think delay.</summary>
    public ITimer? ThinkTimer { get; set; }

    public string LogId => Player?.LogId ?? "bot:" + Name;
}
