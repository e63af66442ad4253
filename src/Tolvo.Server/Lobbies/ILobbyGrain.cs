using Tolvo.Server.Players;

namespace Tolvo.Server.Lobbies;

/// <summary>
/// One lobby and its match, keyed by its room code, active on one silo of the cluster at a time.
/// Every call is one turn: the lobby changes, its state is stored, then its frames go out.
/// The players are named by their ids and reached through <paramref name="line"/>, the silo that
/// holds their session. Calls that a member makes answer false once they are not a member; one
/// from a session the lobby did not know of (its silo was lost meanwhile) first restores it.
/// </summary>
internal interface ILobbyGrain : IGrainWithStringKey
{
    /// <summary>Claims the code for a new lobby with the player as its leader; <see cref="Lobby.Taken"/> when the code is in use.</summary>
    Task<int> Create(string gid, string requestedName, ISiloLine line);

    /// <summary>Adds the player; 0 on success, otherwise the denial reason for "lobbyEntryDenied" (or <see cref="Lobby.Unavailable"/>).</summary>
    Task<int> Join(string gid, string requestedName, ISiloLine line);

    Task<bool> Leave(string gid, string why, ISiloLine line);

    /// <summary>The player's session on <paramref name="line"/> has ended.</summary>
    Task ConnectionLost(string gid, ISiloLine line);

    /// <summary>The player is back on <paramref name="line"/>: "ral" or "rag"; false when they are no longer a member.</summary>
    Task<bool> Reattach(string gid, ISiloLine line);

    Task<bool> RequestStart(string gid, ISiloLine line);

    Task<bool> AddBot(string gid, ISiloLine line);

    /// <summary>A match event with its payload as the JSON text the client sent (empty when it had none).</summary>
    Task<bool> MatchEvent(string gid, string eventName, string payload, ISiloLine line);

    /// <summary>The load bench's "benchMove" (JSON text) to every person of the lobby.</summary>
    Task<bool> BenchBroadcast(string gid, string payload, ISiloLine line);

    /// <summary>
    /// The member's session is up on <paramref name="line"/> (its silo says so after another silo
    /// was lost): a copy of the lobby that did not know it restores it and sends to it from then on.
    /// </summary>
    Task Present(string gid, ISiloLine line);

    /// <summary>Runs the timed steps that are due (computer players, the turn clock, grace periods).</summary>
    Task Tick();

    /// <summary>Opens a stored lobby (JSON of its state) under this code; false when a lobby is open under it.</summary>
    Task<bool> Load(string state);

    /// <summary>Activates the lobby from its stored state, so its timers run (at start-up).</summary>
    Task Wake();
}
