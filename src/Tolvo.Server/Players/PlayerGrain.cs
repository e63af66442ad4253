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

    // The record is held here even when the store could not take it, so the player is not lost.
    private bool held;

    private DateTimeOffset Now => options.TimeProvider.GetUtcNow();

    /// <summary>Forgotten as a silo's directory forgets it: neither connected nor in a lobby for the retention time.</summary>
    private bool Holds => held || record.RecordExists;

    private bool Forgotten => record.State.Lobby is null && line is null && record.State.LastSeen < Now - options.IdentityRetention;

    public Task Register(string gid, string name, ISiloLine at)
    {
        line = at;
        record.State = new PlayerRecord { Gid = gid, Name = name, LastSeen = Now };
        return SaveAsync();
    }

    public async Task<string?> Identify(string name, ISiloLine at)
    {
        var known = record.State;
        if (!Holds || Forgotten)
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
        await SaveAsync();
        return known.Lobby ?? "";
    }

    public async Task<ISiloLine?> Adopt(string gid, string name, string lobby)
    {
        if (Holds)
            return line;
        record.State = new PlayerRecord { Gid = gid, Name = name, Lobby = lobby, LastSeen = Now };
        await SaveAsync();
        return line;
    }

    public async Task Forget()
    {
        if (record.RecordExists && Forgotten)
            await record.ClearStateAsync();
        held = false;
        DeactivateOnIdle();
    }

    public Task SetLobby(string? code)
    {
        if (!Holds || record.State.Lobby == code)
            return Task.CompletedTask;
        record.State.Lobby = code;
        return SaveAsync();
    }

    public Task Disconnected(ISiloLine at)
    {
        if (!at.Equals(line))
            return Task.CompletedTask;
        line = null;
        if (!Holds)
            return Task.CompletedTask;
        record.State.LastSeen = Now;
        return SaveAsync();
    }

    /// <summary>
    /// Writes the record. A store that cannot take it now (Redis away) does not stop the player:
    /// the record is held here and goes with the next write.
    /// </summary>
    private async Task SaveAsync()
    {
        held = true;
        try
        {
            await record.WriteOrRecreateAsync();
        }
        catch (Exception e) when (e is not Orleans.Storage.InconsistentStateException)
        {
            log.LogWarning("Player {Player}: the store is unreachable, the record is written later ({Reason})", record.State.Gid[..Math.Min(6, record.State.Gid.Length)], e.Message);
        }
    }
}
