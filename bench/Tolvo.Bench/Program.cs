namespace Tolvo.Bench;

public static class BenchProgram
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "server-load")
        {
            Environment.ExitCode = ServerLoad.ServerLoadRun.RunAsync(args[1..]).GetAwaiter().GetResult();
            return;
        }
        if (args.Length > 0 && args[0] == "art-sheet")
        {
            ArtSheet.Run(args);
            return;
        }
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
    }
}
