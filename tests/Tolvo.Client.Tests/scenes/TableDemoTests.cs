/*
 * Boots the demo table in a headless host and judges it by the objects found in the scene. Both
 * tests register GameScene and TableDemo before Boot, run for the settle time that TableDemo gives
 * for the stage, and call Enter before the static lookups. The first covers each listed stage, the
 * second one press of the ready button.
 */
using Project.Managers;
using Project.Scenes;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;

namespace Tolvo.Client.Tests.scenes;

public class TableDemoTests
{
    /// <summary>
    /// Pairs a stage with the name of an object that must be findable once that stage has settled.
    /// </summary>
    public static TheoryData<TableDemoStage, string> Stages => new()
    {
        { TableDemoStage.Dealt, "ReadyToPlay" },
        { TableDemoStage.Play, "TolvoButton" },
        { TableDemoStage.Drawn, "Throw" },
        { TableDemoStage.Looking, "Glasses" },
        { TableDemoStage.Scores, "GameOver" },
        { TableDemoStage.Quit, "QuitModal" },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_demo_table_is_dealt_by_the_real_table_and_played_to_its_stage(TableDemoStage stage, string shown)
    {
        var host = new HeadlessHost();
        host.Enter();
        GameScene.Register(host.Game.Scenes);
        TableDemo.Register(host.Game.Scenes, 3, stage);
        host.Boot(TableDemo.Name);

        host.RunFor(TableDemo.SettleSeconds(stage));
        host.Enter();

        var table = Component.FindObjectOfType<TolvoManager>()!;
        Assert.Equal(3, table.playerZones.Count);
        Assert.Equal("1", table.playerZones[0].gameObject.name);
        Assert.NotNull(GameObject.Find(shown));
    }

    [Fact]
    public void Pressing_ready_at_the_demo_table_is_answered_as_the_server_would()
    {
        var host = new HeadlessHost();
        host.Enter();
        GameScene.Register(host.Game.Scenes);
        TableDemo.Register(host.Game.Scenes, 2, TableDemoStage.Dealt);
        host.Boot(TableDemo.Name);
        host.RunFor(TableDemo.SettleSeconds(TableDemoStage.Dealt));

        host.Tap("ReadyToPlay");
        host.RunFor(1);
        host.Enter();

        // The press must both remove the button from what Find returns and hand the turn to the
        // demo's own seat.
        Assert.Null(GameObject.Find("ReadyToPlay"));
        Assert.Equal(TableDemo.OwnSeat, TolvoManager.whoseTurn);
    }
}
