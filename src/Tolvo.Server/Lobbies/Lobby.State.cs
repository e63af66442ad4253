using Microsoft.Extensions.Logging;
using Tolvo.Server.Bots;
using Tolvo.Server.Options;
using Tolvo.Server.Players;

namespace Tolvo.Server.Lobbies;

// A lobby stored as data and loaded again, by this process or another one.
internal sealed partial class Lobby
{
    /// <summary>A copy of the whole lobby, to store; the lobby goes on unchanged.</summary>
    public LobbyState Save()
    {
        lock (gate)
        {
            return new LobbyState
            {
                Code = Code,
                BotsAdded = botsAdded,
                Members = [.. members.Select(m => new MemberState
                {
                    Gid = m.Player?.Gid,
                    Name = m.Name,
                    GraceDeadline = m.Away ? m.GraceDeadline : null,
                    Brain = m.Brain?.Save(),
                    StandIn = m.StandIn?.Save(),
                })],
                Match = match?.SaveMatch(),
                Clock = match?.SaveClock(),
            };
        }
    }

    /// <summary>
    /// The lobby <paramref name="state"/> describes, its persons found in (or added to)
    /// <paramref name="players"/>; nothing runs until <see cref="Resume"/>. A state no lobby can be
    /// in is refused with <see cref="InvalidDataException"/> and leaves the players untouched.
    /// </summary>
    internal static Lobby Load(LobbyState state, LobbyRegistry registry, TolvoServerOptions options, ILogger log, PlayerDirectory players)
    {
        ArgumentNullException.ThrowIfNull(state);
        var code = RoomCodes.Normalize(state.Code);
        if (code is null || state.Members is not { Count: > 0 and <= MaxPlayers } || state.BotsAdded < 0
            || !state.Members.TrueForAll(m => m is not null && m.Name is not null && (m.Gid is null || PlayerDirectory.IsWellFormed(m.Gid)))
            || state.Members.TrueForAll(m => m.Gid is null)
            || (state.Match is null && state.Clock is not null)
            || (state.Match is not null && state.Match.Names?.Count != state.Members.Count))
            throw new InvalidDataException("the stored lobby is not one a lobby can be in");
        // Every mind and the match are read before anything changes, so a damaged one changes nothing.
        var minds = Minds(state);
        var lobby = new Lobby(code, registry, options, log);
        var host = state.Match is null ? null : MatchHost.Load(lobby, state.Match, state.Clock);
        lobby.Fill(state, gid => players.Adopt(gid, state.Members.First(m => m.Gid == gid).Name), minds, host);
        return lobby;
    }

    /// <summary>Takes the places and the match of <paramref name="state"/>, its persons found by <paramref name="person"/>.</summary>
    private void Fill(LobbyState state, Func<string, Player?> person) =>
        Fill(state, person, Minds(state), state.Match is null ? null : MatchHost.Load(this, state.Match, state.Clock));

    private static List<(TolvoBot? Brain, TolvoBot? StandIn)> Minds(LobbyState state) =>
        [.. state.Members.Select(m => (m.Brain is null ? null : TolvoBot.Load(m.Brain), m.StandIn is null ? null : TolvoBot.Load(m.StandIn)))];

    private void Fill(LobbyState state, Func<string, Player?> person, List<(TolvoBot? Brain, TolvoBot? StandIn)> minds, MatchHost? host)
    {
        botsAdded = state.BotsAdded;
        match = host;
        for (int i = 0; i < state.Members.Count; i++)
        {
            var stored = state.Members[i];
            var player = stored.Gid is null ? null : person(stored.Gid) ?? new Player(stored.Gid, stored.Name);
            members.Add(new LobbyMember(player, stored.Name)
            {
                Brain = minds[i].Brain,
                StandIn = minds[i].StandIn,
                GraceDeadline = stored.GraceDeadline,
            });
            if (player is not null)
                player.Lobby = this;
        }
    }

    /// <summary>
    /// Starts a loaded lobby's timers: every person whose line is not up here is away, until the
    /// stored deadline or, for one whose line was up when it was stored, a full grace period from now.
    /// </summary>
    internal void Resume()
    {
        lock (gate)
        {
            ResumeTimers();
            log.LogInformation("Lobby {Lobby} loaded with {Count} place(s)", Code, members.Count);
        }
    }

    private void ResumeTimers()
    {
        var now = options.TimeProvider.GetUtcNow();
        foreach (var member in members.ToList())
        {
            if (member.IsBot || member.Player!.Online)
                continue;
            bool wasAway = member.GraceDeadline is not null;
            HoldPlace(member, member.GraceDeadline ?? now + options.ReconnectGracePeriod);
            if (!wasAway && SeatOf(member) is var seat and >= 0)
                match?.LineDropped(seat);
        }
        match?.Resume();
    }
}
