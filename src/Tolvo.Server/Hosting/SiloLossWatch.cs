using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;
using Tolvo.Server.Lobbies;
using Tolvo.Server.Options;
using Tolvo.Server.Players;
using Tolvo.Server.Storage;

namespace Tolvo.Server.Hosting;

/// <summary>
/// When the cluster declares a silo dead, tells the lobby of every session on this silo that the
/// session is here. A lobby that ran on the lost silo opens again from its stored state (on this
/// silo, if it is the first to call) without waiting for a player's next move, and a lobby copy
/// that did not know where these sessions are sends to them again. One silo, the live one with
/// the lowest address, also wakes every stored lobby: one that ran on the lost silo with none of
/// its persons connected anywhere opens again, so its timers run (computer players, the turn
/// clock, grace periods) rather than waiting in the store until someone comes back.
/// </summary>
internal sealed class SiloLossWatch(
    IClusterMembershipService membership,
    ILocalSiloDetails silo,
    PlayerDirectory players,
    SiloLines lines,
    IGrainFactory grains,
    StoredLobbies stored,
    TolvoServerOptions options,
    ILogger<SiloLossWatch> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var previous = membership.CurrentSnapshot;
        try
        {
            await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stoppingToken).ConfigureAwait(false))
            {
                var lost = snapshot.CreateUpdate(previous).Changes.Where(m => m.Status == SiloStatus.Dead).ToList();
                previous = snapshot;
                if (lost.Count == 0)
                    continue;
                log.LogWarning("Silo {Lost} is gone; the lobbies of this silo's sessions are told where they are", string.Join(", ", lost.Select(m => m.Name)));
                foreach (var player in players.Connected.ToList())
                {
                    if (player.LobbyCode is { } code)
                        _ = PresentAsync(player.Gid, code);
                }
                if (snapshot.Members.Values.Where(m => m.Status == SiloStatus.Active).Select(m => m.SiloAddress).Min() is { } first && first.Equals(silo.SiloAddress))
                    _ = WakeStoredAsync();
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    private Task PresentAsync(string gid, string code) =>
        ReliablyAsync(code, "told of a session here", lobby => lobby.Present(gid, lines.Local));

    private async Task WakeStoredAsync()
    {
        List<string> codes;
        try
        {
            codes = await stored.CodesAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning("The stored lobbies were not woken after the loss ({Reason})", e.Message);
            return;
        }
        await Task.WhenAll(codes.Select(code => ReliablyAsync(code, "woken", lobby => lobby.Wake()))).ConfigureAwait(false);
        log.LogInformation("Woke {Count} stored lobbies after the loss", codes.Count);
    }

    private async Task ReliablyAsync(string code, string what, Func<ILobbyGrain, Task> call)
    {
        try
        {
            await GrainCalls.RetryAsync(() => call(grains.GetGrain<ILobbyGrain>(code)), options.WireTimeProvider).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning("Lobby {Lobby} was not {What} ({Reason})", code, what, e.Message);
        }
    }
}
