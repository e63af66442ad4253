using Tolvo.Server.Bots;
using Tolvo.Server.Game;

namespace Tolvo.Server.Lobbies;

/// <summary>
/// A whole lobby as plain data: its places, the grace deadlines of the persons whose line is
/// down, and its match with the computer players' minds and the turn clock. Written after each
/// accepted command; a server that loads it carries on from there, timers set from the deadlines.
/// </summary>
internal sealed class LobbyState
{
    public string Code { get; set; } = "";

    /// <summary>Computer players added so far (their names count on from it).</summary>
    public int BotsAdded { get; set; }

    /// <summary>The places by position (the seats during a match).</summary>
    public List<MemberState> Members { get; set; } = [];

    /// <summary>The match, once started.</summary>
    public MatchState? Match { get; set; }

    /// <summary>The match's turn clock, when turns or the ready phase are timed.</summary>
    public TurnClockState? Clock { get; set; }

    /// <summary>
    /// The copy of the lobby that wrote this state. A write that timed out may still have reached
    /// the store; the copy that made it may then write on over it, any other copy may not.
    /// </summary>
    public string? Writer { get; set; }
}

/// <summary>One place of a stored lobby.</summary>
internal sealed class MemberState
{
    /// <summary>The person's id; null for a computer player.</summary>
    public string? Gid { get; set; }

    public string Name { get; set; } = "";

    /// <summary>When the person's grace period ends; null while their line is up.</summary>
    public DateTimeOffset? GraceDeadline { get; set; }

    /// <summary>A computer player's mind during a match.</summary>
    public BotState? Brain { get; set; }

    /// <summary>The computer player that stands in for a person during a match.</summary>
    public BotState? StandIn { get; set; }
}
