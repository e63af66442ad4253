using System.Globalization;
using Tolvo.Server.Tests.Support;
using Tolvo.Testing;

namespace Tolvo.Server.Tests.Cluster;

/// <summary>A four-seat table of bots whose seats sit on different silos: seat s of table t comes through relay (t + s) mod silos.</summary>
internal sealed class BotTable : IAsyncDisposable
{
    public const int SeatCount = 4;

    private BotTable(string name, ClusterSeat[] seats)
    {
        Name = name;
        Seats = seats;
    }

    public string Name { get; }

    public IReadOnlyList<ClusterSeat> Seats { get; }

    /// <summary>Moves of the game under way that seat 0 has seen.</summary>
    public int MovesSeen => Seats[0].Log.Count(e => e.IsMove);

    public bool Ended => Seats.All(s => s.SawGameEnd);

    /// <summary>Opens the table: seat 0 creates the lobby, the others enter it, seat 0 starts the game and the bots play.</summary>
    public static async Task<BotTable> OpenAsync(SiloCluster cluster, int table, TimeSpan think, SeatLog logging = SeatLog.All)
    {
        var seats = new ClusterSeat[SeatCount];
        for (int s = 0; s < SeatCount; s++)
        {
            var name = "T" + table.ToString(CultureInfo.InvariantCulture) + "S" + s.ToString(CultureInfo.InvariantCulture);
            seats[s] = await ClusterSeat.ConnectAsync(cluster.Url((table + s) % cluster.Count), name, seed: (table * SeatCount) + s, think, logging);
        }
        var code = await seats[0].Client.CreateLobbyAsync(seats[0].Name);
        for (int s = 1; s < SeatCount; s++)
            await seats[s].Client.EnterLobbyAsync(code, seats[s].Name);
        await seats[0].Client.EmitAsync("requestGameStart");
        foreach (var seat in seats)
            seat.Seated();
        return new BotTable("table " + code, seats);
    }

    public List<string> Faults() => MatchAudit.Faults(Name, Seats);

    /// <summary>Where each seat stands, for a failure message.</summary>
    public string Describe() => Name + ": " + string.Join("; ", Seats.Select(s =>
        $"{s.Name} {s.Connections} connection(s), {s.Log.Count(e => e.IsMove)} moves, last {s.Log.LastOrDefault()?.Event}{(s.Failure is null ? "" : ", " + s.Failure)}"));

    /// <summary>
    /// What became of the table, to read beside the silos' logs: each seat as <see cref="Describe"/>
    /// tells it with its id as the server logs it, its last <paramref name="lastEvents"/> events
    /// received and sent, and the audit's verdict on the game its log holds.
    /// </summary>
    public string Report(int lastEvents)
    {
        var text = new System.Text.StringBuilder(Describe()).AppendLine();
        foreach (var fault in Faults())
            text.Append("audit: ").AppendLine(fault);
        foreach (var seat in Seats)
        {
            var log = seat.Log;
            text.AppendLine(CultureInfo.InvariantCulture, $"--- {seat.Name}, player {seat.Gid[..Math.Min(6, seat.Gid.Length)]}, {seat.Connections} connection(s), told its game is gone {seat.Forgotten} time(s); last {Math.Min(lastEvents, log.Count)} of {log.Count} events:");
            foreach (var e in log.Skip(Math.Max(0, log.Count - lastEvents)))
                text.AppendLine(e.ToString());
        }
        return text.ToString();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var seat in Seats)
            seat.StopPlaying();
        foreach (var seat in Seats)
            await seat.DisposeAsync();
    }
}
