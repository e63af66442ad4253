using Microsoft.Extensions.Logging;
using Tolvo.Server.Options;

namespace Tolvo.Server.Players;

/// <summary>
/// One player id. Its record is stored, so a player who reconnects to any silo, or after the
/// cluster restarted, finds their lobby; the silo holding the session is kept in memory only.
/// </summary>
internal sealed class PlayerGrain(
    [PersistentState("player", PlayerGrain.StorageName)] IPersistentState<PlayerRecord> record,
    TolvoServerOptions options,
    ILogger<PlayerGrain> log) : Grain, IPlayerGrain
{
    /// <summary>The grain storage player records are written to.</summary>
    public const string StorageName = "players";

    private ISiloLine? line;

    private DateTimeOffset Now => options.TimeProvider.GetUtcNow();

    public Task Register(string gid, string name, ISiloLine at)
    {
        line = at;
        record.State = new PlayerRecord { Gid = gid, Name = name, LastSeen = Now };
        return record.WriteOrRecreateAsync();
    }

    public async Task<string?> Identify(string name, ISiloLine at)
    {
        var known = record.State;
        // Forgotten as a silo's directory forgets it: neither connected nor in a lobby for the retention time.
        if (!record.RecordExists || (known.Lobby is null && line is null && known.LastSeen < Now - options.IdentityRetention))
        {
            DeactivateOnIdle();
            return null;
        }
        if (line is { } previous && !previous.Equals(at))
        {
            try
            {
                await previous.Close(known.Gid, "the player connected again");
            }
            catch (Exception e)
            {
                log.LogInformation("Player {Player}: the silo of the earlier session did not answer ({Reason})", known.Gid[..6], e.Message);
            }
        }
        line = at;
        if (name.Length > 0)
            known.Name = name;
        known.LastSeen = Now;
        await record.WriteOrRecreateAsync();
        return known.Lobby ?? "";
    }

    public async Task<ISiloLine?> Adopt(string gid, string name, string lobby)
    {
        if (record.RecordExists)
            return line;
        record.State = new PlayerRecord { Gid = gid, Name = name, Lobby = lobby, LastSeen = Now };
        await record.WriteOrRecreateAsync();
        return line;
    }

    public Task SetLobby(string? code)
    {
        if (!record.RecordExists || record.State.Lobby == code)
            return Task.CompletedTask;
        record.State.Lobby = code;
        return record.WriteOrRecreateAsync();
    }

    public Task Disconnected(ISiloLine at)
    {
        if (!at.Equals(line))
            return Task.CompletedTask;
        line = null;
        if (!record.RecordExists)
            return Task.CompletedTask;
        record.State.LastSeen = Now;
        return record.WriteOrRecreateAsync();
    }
}
