/*
 * Times card rendering at widths of 80 and 256 pixels, each benchmark running once per width. The
 * methods return a bitmap so that the rendering has a used result.
 */
using BenchmarkDotNet.Attributes;
using Project.Art;
using Tolvo.Engine.Graphics;

namespace Tolvo.Bench;

/// <summary>How long one card picture takes to rasterise (the budget is a few milliseconds at 256 px).</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ArtBench
{
    [Params(80, 256)]
    public int Width { get; set; }

    [GlobalSetup]
    public void WarmGlyphs() => CardArt.RenderFace(1, 32);

    [Benchmark]
    public Bitmap TenOfHearts() => CardArt.RenderFace(49, Width);

    [Benchmark]
    public Bitmap KingOfSpades() => CardArt.RenderFace(13, Width);

    [Benchmark]
    public Bitmap AceOfSpades() => CardArt.RenderFace(1, Width);

    [Benchmark]
    public Bitmap Back() => CardArt.RenderBack(Width);

    /// <summary>
    /// One operation is 52 renders, so divide its time and allocation by 52 before comparing with a
    /// single face.
    /// </summary>
    [Benchmark]
    public Bitmap AllFiftyTwoFaces()
    {
        Bitmap last = null!;
        for (var n = 1; n <= 52; n++)
            last = CardArt.RenderFace(n, Width);
        return last;
    }
}
