using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Tolvo.Server.Options;
using Tolvo.Server.Players;

namespace Tolvo.Server.Lobbies;

/// <summary>The open lobbies by room code.</summary>
internal sealed class LobbyRegistry(TolvoServerOptions options, ILoggerFactory loggers, ILobbyStore? store = null)
{
    private readonly ConcurrentDictionary<string, Lobby> lobbies = new(StringComparer.Ordinal);
    private readonly ILogger log = loggers.CreateLogger<Lobby>();

    public int Count => lobbies.Count;

    /// <summary>Where every lobby is stored after each command; null keeps lobbies in memory only.</summary>
    public ILobbyStore? Store => store;

    public Lobby Create()
    {
        while (true)
        {
            var lobby = new Lobby(RoomCodes.New(), this, options, log);
            if (lobbies.TryAdd(lobby.Code, lobby))
                return lobby;
        }
    }

    /// <summary>
    /// Opens the stored lobby <paramref name="state"/> again under its own code, its persons away
    /// until they come back. Refused with <see cref="InvalidDataException"/> when the state is
    /// damaged and with <see cref="InvalidOperationException"/> when a lobby with that code is open.
    /// </summary>
    public Lobby Load(LobbyState state, PlayerDirectory players)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (Find(state.Code) is not null)
            throw new InvalidOperationException("a lobby with that code is open");
        var lobby = Lobby.Load(state, this, options, log, players);
        if (!lobbies.TryAdd(lobby.Code, lobby))
            throw new InvalidOperationException("a lobby with that code is open");
        lobby.Resume();
        return lobby;
    }

    /// <summary>The lobby a typed code names, matched case-insensitively; null when there is none.</summary>
    public Lobby? Find(string? typedCode)
    {
        var code = RoomCodes.Normalize(typedCode);
        return code is not null && lobbies.TryGetValue(code, out var lobby) ? lobby : null;
    }

    public IEnumerable<Lobby> All => lobbies.Values;

    internal void Remove(Lobby lobby) => lobbies.TryRemove(new KeyValuePair<string, Lobby>(lobby.Code, lobby));
}
