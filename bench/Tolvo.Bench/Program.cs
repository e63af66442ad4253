/*
 * Entry point of the bench executable: the first argument picks a tool from the table, and when it
 * matches none, or there are no arguments, BenchmarkDotNet takes over with the benchmarks of this
 * assembly.
 */
namespace Tolvo.Bench;

/// <summary>
/// A tool receives the whole argument array, its own name at index 0, so its arguments start at
/// index 1. The entries that pass a[1..] strip the name first, and they also store the tool's
/// result as the process exit code. A new entry must follow whichever convention its method
/// expects.
/// </summary>
public static class BenchProgram
{
    // Small tools to look at and listen to the procedural art, the timed window loop and the server load run; anything else goes to BenchmarkDotNet.
    private static readonly Dictionary<string, Action<string[]>> tools = new()
    {
        ["art-sheet"] = ArtSheet.Run,
        ["art-cards"] = ArtSheet.RunCards,
        ["art-marks"] = ArtSheet.RunMarks,
        ["art-sounds"] = SoundDump.Run,
        ["art-icon"] = a => PngFile.Write(Project.Art.AppIcon.Render(a.Length > 2 ? int.Parse(a[2], System.Globalization.CultureInfo.InvariantCulture) : 256), a.Length > 1 ? a[1] : "tolvo.png"),
        ["art-time"] = ArtTiming.Run,
        ["raylib-frame"] = RaylibFrameRun.Run,
        ["game-frame"] = GameFrameRun.Run,
        ["net-roundtrip"] = NetRoundTrip.Run,
        ["screens"] = ScreenShots.Run,
        ["solver"] = SolverBench.Run,
        ["solver-pick"] = SolverBench.RunPick,
        ["server-load"] = a => Environment.ExitCode = ServerLoad.ServerLoadRun.RunAsync(a[1..]).GetAwaiter().GetResult(),
        ["server-load-clients"] = a => Environment.ExitCode = ServerLoad.ClientGroup.RunChildAsync(a[1..]).GetAwaiter().GetResult(),
        ["heap-types"] = a => Environment.ExitCode = ServerLoad.HeapTypes.Run(a[1..]),
        ["socketio-compare"] = a => Environment.ExitCode = SocketIoCompare.CompareRun.RunAsync(a[1..]).GetAwaiter().GetResult(),
        ["socketio-compare-clients"] = a => Environment.ExitCode = SocketIoCompare.LoadProcess.RunAsync(a[1..]).GetAwaiter().GetResult(),
        ["server-fuzz"] = a => Environment.ExitCode = ServerFuzz.ServerFuzzRun.RunAsync(a[1..]).GetAwaiter().GetResult(),
    };

    public static void Main(string[] args)
    {
        if (args.Length > 0 && tools.TryGetValue(args[0], out var tool))
        {
            tool(args);
            return;
        }
        // The arguments go on unchanged, so BenchmarkDotNet options such as --filter work here.
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
    }
}
