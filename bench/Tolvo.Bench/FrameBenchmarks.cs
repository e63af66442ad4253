/*
 * Measures one frame without a window: the game advances by one tick step, then the renderer fills
 * the same list again. Setup boots the table scene once, and the scene keeps running from one
 * measured frame to the next.
 */
using BenchmarkDotNet.Attributes;
using Tolvo.Engine.Hosting;
using Tolvo.Engine.Rendering;

namespace Tolvo.Bench;

/// <summary>One headless frame of a four-player-table-sized scene: the game step and the render list.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private readonly SceneRendererHolder holder = new();
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        TableScene.Register(host.Game.Scenes);
        host.Boot(TableScene.Name);
        // These unmeasured frames let start-up work finish first.
        for (var i = 0; i < 240; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public int Frame()
    {
        host.Game.Step(HeadlessHost.FrameTicks);
        holder.Renderer.Build(host.Game, holder.List);
        return holder.List.Count;
    }

    private sealed class SceneRendererHolder
    {
        public SceneRenderer Renderer { get; } = new();

        public RenderList List { get; } = new();
    }
}
