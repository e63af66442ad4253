namespace Tolvo.Bench;

public static class BenchProgram
{
    // Small tools to look at and listen to the procedural art, and the timed window loop; anything else goes to BenchmarkDotNet.
    private static readonly Dictionary<string, Action<string[]>> tools = new()
    {
        ["art-sheet"] = ArtSheet.Run,
        ["art-cards"] = ArtSheet.RunCards,
        ["art-marks"] = ArtSheet.RunMarks,
        ["art-sounds"] = SoundDump.Run,
        ["art-time"] = ArtTiming.Run,
        ["raylib-frame"] = RaylibFrameRun.Run,
    };

    public static void Main(string[] args)
    {
        if (args.Length > 0 && tools.TryGetValue(args[0], out var tool))
        {
            tool(args);
            return;
        }
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
    }
}
