using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Tolvo.Server.Options;
using Tolvo.Server.Players;

namespace Tolvo.Server.Lobbies;

/// <summary>
/// The lobbies whose grains are active on this silo, by room code: what "/health" and the metrics
/// count, and what tests look into. Lobbies on other silos are reached through their grains.
/// </summary>
internal sealed class LobbyRegistry(TolvoServerOptions options, ILoggerFactory loggers, IGrainFactory grains)
{
    private readonly ConcurrentDictionary<string, Lobby> lobbies = new(StringComparer.Ordinal);
    private readonly ILogger log = loggers.CreateLogger<Lobby>();

    public int Count => lobbies.Count;

    /// <summary>A new, empty lobby under <paramref name="code"/>, for its grain; not listed until <see cref="Add"/>.</summary>
    internal Lobby New(string code) => new(code, this, options, log);

    /// <summary>The lobby <paramref name="state"/> describes, for its grain (see <see cref="Lobby.Load"/>).</summary>
    internal Lobby Open(LobbyState state, PlayerDirectory players) => Lobby.Load(state, this, options, log, players);

    internal void Add(Lobby lobby) => lobbies[lobby.Code] = lobby;

    /// <summary>
    /// Opens the stored lobby <paramref name="state"/> again under its own code, its persons away
    /// until they come back. Refused with <see cref="InvalidDataException"/> when the state is
    /// damaged and with <see cref="InvalidOperationException"/> when a lobby with that code is open.
    /// </summary>
    public Lobby Load(LobbyState state, PlayerDirectory players)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Read here first, so a damaged state is refused as it is and no grain is touched.
        Lobby.Load(state, this, options, log, new PlayerDirectory(options));
        var code = RoomCodes.Normalize(state.Code)!;
        if (!grains.GetGrain<ILobbyGrain>(code).Load(JsonSerializer.Serialize(state)).GetAwaiter().GetResult())
            throw new InvalidOperationException("a lobby with that code is open");
        return Find(code) ?? throw new InvalidOperationException("the lobby opened on another silo");
    }

    /// <summary>The lobby a typed code names, matched case-insensitively, when it is active here; null when it is not.</summary>
    public Lobby? Find(string? typedCode)
    {
        var code = RoomCodes.Normalize(typedCode);
        return code is not null && lobbies.TryGetValue(code, out var lobby) ? lobby : null;
    }

    /// <summary>The lobby of an exact room code when it is active here.</summary>
    internal Lobby? Active(string code) => lobbies.TryGetValue(code, out var lobby) ? lobby : null;

    public IEnumerable<Lobby> All => lobbies.Values;

    internal void Remove(Lobby lobby) => lobbies.TryRemove(new KeyValuePair<string, Lobby>(lobby.Code, lobby));
}
