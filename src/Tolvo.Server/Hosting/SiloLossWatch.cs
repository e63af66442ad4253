using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;
using Tolvo.Server.Lobbies;
using Tolvo.Server.Options;
using Tolvo.Server.Players;

namespace Tolvo.Server.Hosting;

/// <summary>
/// When the cluster declares a silo dead, tells the lobby of every session on this silo that the
/// session is here. A lobby that ran on the lost silo opens again from its stored state (on this
/// silo, if it is the first to call) without waiting for a player's next move, and a lobby copy
/// that did not know where these sessions are sends to them again.
/// </summary>
internal sealed class SiloLossWatch(
    IClusterMembershipService membership,
    PlayerDirectory players,
    SiloLines lines,
    IGrainFactory grains,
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
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    private async Task PresentAsync(string gid, string code)
    {
        try
        {
            await GrainCalls.RetryAsync(() => grains.GetGrain<ILobbyGrain>(code).Present(gid, lines.Local), options.WireTimeProvider).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning("Lobby {Lobby} was not told of a session here ({Reason})", code, e.Message);
        }
    }
}
