/*
 * Opens a window, runs the table scene through unmeasured frames, then times each part of a frame
 * separately and reports the spread. Step and draw are timed here, while the build, flush and
 * present times come from the host's own counters. OpenWindow and Report also serve the game-frame
 * run, which times whole frames of the demo table.
 */
using System.Diagnostics;
using System.Globalization;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;
using Tolvo.Engine.Raylib;

namespace Tolvo.Bench;

/// <summary>
/// A plain timed loop of the window host drawing the table scene at 540 × 960 with no frame-rate
/// cap: "dotnet run -c Release --project bench/Tolvo.Bench -- raylib-frame [frames] [window.png] [WIDTHxHEIGHT]"
/// (under xvfb-run when there is no display). Prints median and 99th percentile of each part.
/// </summary>
internal static class RaylibFrameRun
{
    public static void Run(string[] args)
    {
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
        var windowShot = args.Length > 2 ? args[2] : null;
        var size = args.Length > 3 ? args[3].Split('x') : ["540", "960"];
        using var host = OpenWindow(int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
        if (host is null)
        {
            return;
        }

        var game = new Game(host.CreateGameOptions(prefsPath: null));
        TableScene.Register(game.Scenes);
        game.MakeCurrent();
        game.Scenes.LoadNow(TableScene.Name);
        // Two seconds' worth of frames at 60 a second, drawn but not recorded, so that start-up
        // costs stay out of the figures.
        for (var i = 0; i < 120; i++)
        {
            host.Frame(game, HeadlessHost.FrameTicks);
        }

        // The arrays are allocated before the allocation counter is read, so they do not count
        // towards the bytes per frame.
        var step = new double[frames];
        var build = new double[frames];
        var draw = new double[frames];
        var flush = new double[frames];
        var present = new double[frames];
        var whole = new double[frames];
        // With a frequency of 10,000,000 ticks a second this is 0.1 µs per tick.
        var toMicroseconds = 1_000_000.0 / Stopwatch.Frequency;
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step(game, HeadlessHost.FrameTicks, readInput: true);
            var stepped = Stopwatch.GetTimestamp();
            host.Draw(game);
            var end = Stopwatch.GetTimestamp();
            step[i] = (stepped - start) * toMicroseconds;
            // The host's Last counters describe the draw that has just ended, so they must be read
            // before the next frame.
            build[i] = host.LastBuildTicks * toMicroseconds;
            present[i] = host.LastPresentTicks * toMicroseconds;
            flush[i] = host.LastFlushTicks * toMicroseconds;
            // What remains of the draw once the host's own parts are taken out: a draw of 900
            // ticks with 200 for build, 300 for flush and 350 for present leaves 50.
            draw[i] = ((end - stepped) - host.LastBuildTicks - host.LastFlushTicks - host.LastPresentTicks) * toMicroseconds;
            whole[i] = (end - start) * toMicroseconds;
        }

        wall.Stop();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Console.WriteLine($"Raylib frame of the table scene at {host.View.Width}x{host.View.Height}, {frames} frames (µs):");
        Report("input + game step", step);
        Report("render list build", build);
        Report("drawing calls (batching)", draw);
        // Adds the parts frame by frame before sorting, because the median of the sums is not the
        // sum of the medians.
        Report("host CPU (step+build+batch)", step.Zip(build, draw).Select(t => t.First + t.Second + t.Third).ToArray());
        Report("driver: batch flush", flush);
        Report("driver: present (swap, events)", present);
        Report("whole frame", whole);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {frames / wall.Elapsed.TotalSeconds:F0} frames/s; process CPU (all threads, driver included) {cpu.TotalMilliseconds * 1000 / frames:F0} µs/frame; allocated {allocated / (double)frames:F0} B/frame"));
        if (windowShot is not null)
        {
            // Taken after the measurements, so saving the picture does not affect them.
            Console.WriteLine(host.SaveWindowScreenshot(windowShot) ? $"  window written to {windowShot}" : "  window screenshot failed");
        }
    }

    /// <summary>An open window of this size with no frame-rate cap, or null (and the reason on stderr) without a display.</summary>
    internal static RaylibHost? OpenWindow(int width, int height)
    {
        // Checked before a host is created, so callers must handle null; otherwise they own the
        // open window and dispose of it.
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return null;
        }

        var host = new RaylibHost(new RaylibHostOptions
        {
            TargetFps = 0,
            FitToScreen = false,
            WindowWidth = width,
            WindowHeight = height,
        });
        host.Open();
        return host;
    }

    internal static void Report(string name, double[] values)
    {
        // Sorts a copy: the caller's array must stay in frame order, as the per-frame sums pair
        // values by index.
        var sorted = values.Order().ToArray();
        var median = sorted[sorted.Length / 2];
        // For 1000 values this is index 990, and the median is index 500. There must be at least
        // one value.
        var p99 = sorted[(int)(sorted.Length * 0.99)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-32} median {median,8:F1}   p99 {p99,8:F1}"));
    }
}
