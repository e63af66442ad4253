using System.Diagnostics;
using System.Globalization;
using Project.Scenes;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;
using Tolvo.Engine.Raylib;

namespace Tolvo.Bench;

/// <summary>
/// Window frames of the real demo table of four players at 540 × 960, with no frame-rate cap:
/// "dotnet run -c Release --project bench/Tolvo.Bench -- game-frame [still frames]" (under
/// xvfb-run when there is no display). Every frame is drawn: first while the cards are dealt and
/// played to the table's "play" stage, then at the settled table. Prints median and 99th
/// percentile of the whole frame of each, in µs.
/// </summary>
internal static class GameFrameRun
{
    public static void Run(string[] args)
    {
        var stillFrames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        using var host = RaylibFrameRun.OpenWindow(540, 960);
        if (host is null)
        {
            return;
        }

        var game = new Game(host.CreateGameOptions(prefsPath: null));
        game.MakeCurrent();
        GameScene.Register(game.Scenes);
        TableDemo.Register(game.Scenes, 4, TableDemoStage.Play);
        game.Scenes.LoadNow(TableDemo.Name);

        var moving = Frames(host, game, (int)(TableDemo.SettleSeconds(TableDemoStage.Play) * 60));
        Frames(host, game, 5 * 60);
        var still = Frames(host, game, stillFrames);
        Console.WriteLine($"Window frame of the demo table (4 players, play) at {host.View.Width}x{host.View.Height}, every frame drawn (µs):");
        RaylibFrameRun.Report($"while dealt and played ({moving.Length})", moving);
        RaylibFrameRun.Report($"settled ({still.Length})", still);
        game.Shutdown();
    }

    private static double[] Frames(RaylibHost host, Game game, int count)
    {
        var toMicroseconds = 1_000_000.0 / Stopwatch.Frequency;
        var times = new double[count];
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Frame(game, HeadlessHost.FrameTicks);
            times[i] = (Stopwatch.GetTimestamp() - start) * toMicroseconds;
        }

        return times;
    }
}
