using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Tolvo.Server.Options;

namespace Tolvo.Server.Lobbies;

/// <summary>The open lobbies by room code.</summary>
internal sealed class LobbyRegistry(TolvoServerOptions options, ILoggerFactory loggers)
{
    private readonly ConcurrentDictionary<string, Lobby> lobbies = new(StringComparer.Ordinal);
    private readonly ILogger log = loggers.CreateLogger<Lobby>();

    public int Count => lobbies.Count;

    public Lobby Create()
    {
        while (true)
        {
            var lobby = new Lobby(RoomCodes.New(), this, options, log);
            if (lobbies.TryAdd(lobby.Code, lobby))
                return lobby;
        }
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
