using BenchmarkDotNet.Attributes;
using Project.Scenes;
using Tolvo.Engine.Hosting;
using Tolvo.Engine.Rendering;

namespace Tolvo.Bench;

/// <summary>
/// One headless frame of the real match table of four players in play (the demo table, no
/// server): the table's components, its model and timing, the card selection, the status line
/// and the turn clock, then the render list.
/// </summary>
[MemoryDiagnoser]
public class MatchTableBenchmarks
{
    private readonly SceneRenderer renderer = new();
    private readonly RenderList list = new();
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Enter();
        GameScene.Register(host.Game.Scenes);
        TableDemo.Register(host.Game.Scenes, 4, TableDemoStage.Play);
        host.Boot(TableDemo.Name);

        // The deal, the ready phase and the first moves, then some steady frames.
        host.RunFor(TableDemo.SettleSeconds(TableDemoStage.Play) + 5);
        for (var i = 0; i < 240; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public int Frame()
    {
        host.Game.Step(HeadlessHost.FrameTicks);
        renderer.Build(host.Game, list);
        return list.Count;
    }
}
