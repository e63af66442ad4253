namespace Tolvo.Bench.SocketIoCompare;

/// <summary>
/// What one load phase measured: moves a second, emit to the last seat's copy in ms, the server's
/// CPU per move in µs and in cores, and the generator's cores (near its share of the machine, it
/// and not the server set the pace).
/// </summary>
internal sealed record PhaseFigures(double MovesPerSecond, double P50, double P99, double CpuMicrosPerMove, double Cores, double GeneratorCores);

/// <summary>One server's figures in one round.</summary>
internal sealed class ServerFigures(string name, int round, double loadAverage)
{
    public string Name => name;

    public int Round => round;

    /// <summary>The machine's one-minute load average when the server's turn began.</summary>
    public double LoadAverage => loadAverage;

    /// <summary>NaN when the idle connections were not measured.</summary>
    public double IdleBytesPerConnection { get; set; } = double.NaN;

    /// <summary>By the rate (moves a second per room) or <see cref="CompareTable.Flat"/>.</summary>
    public Dictionary<string, PhaseFigures> Phases { get; } = [];
}
