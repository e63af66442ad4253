using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tolvo.Server.Lobbies;
using Tolvo.Server.Players;

namespace Tolvo.Server.Hosting;

/// <summary>
/// Before the endpoint opens, activates a player grain and a lobby grain that hold nothing, with
/// their storage and this silo's line: the first player then does not wait for the runtime's
/// first-call work (a busy machine took most of a second over the first "clientInfo").
/// </summary>
internal sealed class SiloWarmUp(IGrainFactory grains, SiloLines lines, ILogger<SiloWarmUp> log) : IHostedService
{
    /// <summary>Not an id the server issues, nor a room code (no '0' in codes): nobody's.</summary>
    private const string Nobody = "0";

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        try
        {
            await PlayerGrains.For(grains, Nobody).Identify("", lines.Local).ConfigureAwait(false);
            await grains.GetGrain<ILobbyGrain>(new string('0', 6)).Wake().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning("The silo's warm-up failed; the first player waits for it instead ({Reason})", e.Message);
        }
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
