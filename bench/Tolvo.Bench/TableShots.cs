/*
 * Asks the shooter for a new game for each pairing of player count and demo stage, loads the demo
 * table into it and shoots it after that stage's settling time. A last two-player game is taken
 * through a player leaving before its picture.
 */
using Project.Managers;
using Project.Networking;
using Project.Scenes;
using Tolvo.Engine;
using Tolvo.Engine.Json;

namespace Tolvo.Bench;

/// <summary>The demo match table for the "screens" tool: every stage for two, three and four players, and the two-player departure dialog.</summary>
internal static class TableShots
{
    public static void Walk(ScreenShots.Shooter shots)
    {
        for (var players = 2; players <= TolvoManager.MAX_SEATS; players++)
        {
            foreach (var stage in Enum.GetValues<TableDemoStage>())
            {
                shots.Shoot(Table(shots, players, stage), $"table-{players}-{stage.ToString().ToLowerInvariant()}", TableDemo.SettleSeconds(stage));
            }
        }

        var departure = Table(shots, 2, TableDemoStage.Play);
        // Runs the settling time first, so the message reaches a table already in play. The
        // handler is then called directly, with no socket involved.
        shots.Steps(departure, TableDemo.SettleSeconds(TableDemoStage.Play));
        Component.FindObjectOfType<TolvoManager>()!.OnPlayerLeft(new SocketIOEvent("playerLeft", JsonValue.Parse("""{"leftWhat":2,"index":0}""")));
        shots.Shoot(departure, "table-2-departure", 0.3);
    }

    private static Game Table(ScreenShots.Shooter shots, int players, TableDemoStage stage)
    {
        var game = shots.NewGame();
        GameScene.Register(game.Scenes);
        TableDemo.Register(game.Scenes, players, stage);
        game.Scenes.LoadNow(TableDemo.Name);
        return game;
    }
}
