/*
 * Times card rendering with a plain stopwatch loop: Run picks the width and hands each picture to
 * Measure as an action, which repeats it for about 1.5 seconds and prints the mean.
 */
using System.Diagnostics;
using Project.Art;

namespace Tolvo.Bench;

/// <summary>A quick measured run of the card rendering: <c>art-time [width]</c> prints the mean per picture.</summary>
public static class ArtTiming
{
    public static void Run(string[] args)
    {
        var width = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : CardLayout.DefaultRenderWidth;
        Measure("all 52 faces, per face", width, () =>
        {
            for (var n = 1; n <= 52; n++)
                CardArt.RenderFace(n, width);
        }, 52);
        Measure("ten of hearts", width, () => CardArt.RenderFace(49, width), 1);
        Measure("king of spades", width, () => CardArt.RenderFace(13, width), 1);
        Measure("ace of spades", width, () => CardArt.RenderFace(1, width), 1);
        Measure("back", width, () => CardArt.RenderBack(width), 1);
    }

    private static void Measure(string what, int width, Action action, int perCall)
    {
        // The first call is left untimed, so one-time work in it does not raise the mean.
        action();
        var watch = Stopwatch.StartNew();
        var calls = 0;
        while (watch.ElapsedMilliseconds < 1500)
        {
            action();
            calls++;
        }
        // Ten calls of 52 faces in 1560 ms give 1560 / 520 = 3.00 ms per face.
        var ms = watch.Elapsed.TotalMilliseconds / (calls * perCall);
        Console.WriteLine($"{what} at {width} px: {ms:0.00} ms");
    }
}
