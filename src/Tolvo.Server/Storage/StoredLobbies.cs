using Microsoft.Extensions.Logging;
using Tolvo.Server.Lobbies;
using Tolvo.Server.Players;

namespace Tolvo.Server.Storage;

/// <summary>Opens again, at start-up, every lobby the store holds: a restarted server carries on its games.</summary>
internal static class StoredLobbies
{
    /// <summary>
    /// Loads every stored lobby; one that cannot be opened is logged and left in the store for
    /// the operator. When the store cannot be read at all, start-up fails: starting empty would
    /// let new lobbies take the codes of stored ones.
    /// </summary>
    public static int Reopen(ILobbyStore store, LobbyRegistry lobbies, PlayerDirectory players, ILogger log)
    {
        int opened = 0;
        foreach (var state in store.LoadAll())
        {
            try
            {
                lobbies.Load(state, players);
                opened++;
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
            {
                log.LogError("Stored lobby {Lobby} was not opened: {Reason}", state.Code, e.Message);
            }
        }
        log.LogInformation("Opened {Count} stored lobbies", opened);
        return opened;
    }
}
