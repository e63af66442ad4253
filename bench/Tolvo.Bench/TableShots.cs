using System.Globalization;
using Project.Managers;
using Project.Networking;
using Project.Scenes;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;
using Tolvo.Engine.Json;
using Tolvo.Engine.Raylib;

namespace Tolvo.Bench;

/// <summary>
/// Writes a PNG of the demo match table at every stage for two, three and four players, plus the
/// two-player departure dialog, drawn by the window host: "dotnet run --project bench/Tolvo.Bench
/// -- table-screens DIR [WIDTHxHEIGHT]" (under xvfb-run when there is no display).
/// </summary>
internal static class TableShots
{
    public static void Run(string[] args)
    {
        var directory = args.Length > 1 ? args[1] : "table-screens";
        var size = args.Length > 2 ? args[2].Split('x') : ["540", "960"];
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return;
        }

        Directory.CreateDirectory(directory);
        using var host = new RaylibHost(new RaylibHostOptions
        {
            FitToScreen = false,
            WindowWidth = int.Parse(size[0], CultureInfo.InvariantCulture),
            WindowHeight = int.Parse(size[1], CultureInfo.InvariantCulture),
        });
        host.Open();
        for (var players = 2; players <= TolvoManager.MAX_SEATS; players++)
        {
            foreach (var stage in Enum.GetValues<TableDemoStage>())
            {
                var game = Table(host, players, stage);
                Shoot(host, game, directory, $"table-{players}-{stage.ToString().ToLowerInvariant()}");
            }
        }

        var departure = Table(host, 2, TableDemoStage.Play);
        Component.FindObjectOfType<TolvoManager>()!.OnPlayerLeft(new SocketIOEvent("playerLeft", JsonValue.Parse("""{"leftWhat":2,"index":0}""")));
        Steps(host, departure, 0.3);
        Shoot(host, departure, directory, "table-2-departure");
    }

    private static Game Table(RaylibHost host, int players, TableDemoStage stage)
    {
        var game = new Game(host.CreateGameOptions(prefsPath: null));
        game.MakeCurrent();
        GameScene.Register(game.Scenes);
        TableDemo.Register(game.Scenes, players, stage);
        game.Scenes.LoadNow(TableDemo.Name);
        Steps(host, game, TableDemo.SettleSeconds(stage));
        return game;
    }

    private static void Steps(RaylibHost host, Game game, double seconds)
    {
        var frames = (int)Math.Ceiling(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            host.Step(game, HeadlessHost.FrameTicks, readInput: false);
        }
    }

    private static void Shoot(RaylibHost host, Game game, string directory, string name)
    {
        host.Draw(game);
        host.SaveScreenshot(Path.Combine(directory, name + ".png"));
    }
}
