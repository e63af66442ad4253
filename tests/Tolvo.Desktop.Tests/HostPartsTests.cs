/*
 * Exercises, with plain values, the calculations of the window host that need neither a window nor
 * a sound device. Each test builds its own object or calls a static function, so no state passes
 * between them. Time stamps, environment variables and device paths are handed in as arguments,
 * which lets the tests pose as any machine.
 */
using System.Diagnostics;
using System.Numerics;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Raylib;
using Tolvo.Engine.UI;

namespace Tolvo.Desktop.Tests;

/// <summary>The window host's pure parts: font sizes, panel outlines, mipmaps, frame times, the sound probe.</summary>
public class HostPartsTests
{
    /// <summary>
    /// A middling size is rounded and drawn at scale 1, so 24.4 uses 24 unscaled. Elsewhere the
    /// scale makes up the difference: 3 is 6 at 0.5, 100 is 104 at 100/104, and 400 is 192
    /// enlarged.
    /// </summary>
    [Theory]
    [InlineData(24f, 24, 1f)]
    [InlineData(24.4f, 24, 1f)]
    [InlineData(24.6f, 25, 1f)]
    [InlineData(3f, 6, 0.5f)]
    [InlineData(96f, 96, 1f)]
    [InlineData(100f, 104, 100f / 104f)]
    [InlineData(97f, 96, 97f / 96f)]
    [InlineData(400f, 192, 400f / 192f)]
    public void Text_is_drawn_from_an_atlas_of_a_whole_pixel_size(float requested, int atlas, float scale)
    {
        var (size, drawScale) = FontSizes.For(requested);
        Assert.Equal(atlas, size);
        Assert.Equal(scale, drawScale, 4);
    }

    [Fact]
    public void A_panel_with_the_largest_radius_is_a_circle_that_grows_and_shrinks_evenly()
    {
        var outline = new PanelOutline();
        // The huge radius is capped at half the side, 50, which puts the centre at (10 + 50, 20 +
        // 50) = (60, 70).
        outline.Build(10, 20, 100, 100, float.MaxValue);
        Assert.Equal(50f, outline.Radius);
        var centre = new Vector2(60, 70);
        for (var i = 0; i < outline.Count; i++)
        {
            Assert.Equal(50f, Vector2.Distance(outline.At(i, 0), centre), 3);
            Assert.Equal(50.5f, Vector2.Distance(outline.At(i, 0.5f), centre), 3);
            // Shrinking by 80 is more than the radius of 50: the points must stop at the centre
            // and not come out 30 beyond it on the other side.
            Assert.Equal(0f, Vector2.Distance(outline.At(i, -80), centre), 3);
        }
    }

    [Fact]
    public void A_square_panel_keeps_its_corners_when_grown()
    {
        var outline = new PanelOutline();
        outline.Build(0, 0, 40, 20, 0);
        Assert.Equal(4, outline.Count);
        // Compared as a set, so the order of the corners is left open. Growing by 1 moves each
        // corner by 1 on both axes, which keeps it square.
        var grown = Enumerable.Range(0, 4).Select(i => outline.At(i, 1)).ToHashSet();
        Assert.Equal(new HashSet<Vector2> { new(41, -1), new(41, 21), new(-1, 21), new(-1, -1) }, grown);
    }

    [Fact]
    public void A_wide_rounded_panel_caps_the_radius_at_half_its_height()
    {
        var outline = new PanelOutline();
        outline.Build(0, 0, 200, 40, 100);
        Assert.Equal(20f, outline.Radius);
        Assert.All(Enumerable.Range(0, outline.Count), i =>
        {
            var p = outline.At(i, 0);
            // The margin of 0.001 allows for float rounding on the arcs.
            Assert.InRange(p.X, -0.001f, 200.001f);
            Assert.InRange(p.Y, -0.001f, 40.001f);
        });
    }

    [Fact]
    public void Mipmaps_are_premultiplied_so_transparent_pixels_add_no_colour()
    {
        // A 3 x 2 picture: one opaque white pixel among transparent red ones.
        var bitmap = new Bitmap(3, 2);
        // Sets only the red byte of each pixel and leaves alpha at 0; the first pixel is then made
        // opaque white.
        for (var i = 0; i < 6; i++)
        {
            bitmap.Pixels[i * 4] = 255;
        }

        bitmap.Pixels.AsSpan(0, 4).Fill(255);
        var chain = MipChain.From(bitmap);
        Assert.Equal(2, chain.Levels);
        // Level 0 takes 24 bytes, so the 1 x 1 level starts at byte 24. Its value is 255 / 4 =
        // 63.75, stored as 64.
        Assert.Equal((3 * 2 * 4) + (1 * 1 * 4), chain.Data.Length);
        Assert.Equal([255, 255, 255, 255], chain.Data[..4]);
        Assert.Equal([0, 0, 0, 0], chain.Data[4..8]);

        // The 1 x 1 level averages the top-left 2 x 2 block: a quarter-covered white, no red.
        Assert.Equal([64, 64, 64, 64], chain.Data[24..28]);
    }

    [Fact]
    public void The_first_frame_counts_as_one_nominal_frame_and_long_stalls_are_capped()
    {
        var nominal = Clock.ToTicks(1 / 60.0);
        var timer = new FrameTimer(fixedStep: false, nominal);
        var second = Stopwatch.Frequency;
        // Time stamps go in as Stopwatch ticks and come out as Clock ticks. The first call has
        // nothing to subtract from, so its stamp of 10 seconds does not matter.
        Assert.Equal(nominal, timer.Next(10 * second));
        Assert.Equal(Clock.TicksPerSecond / 10, timer.Next((10 * second) + (second / 10)));
        Assert.Equal(Clock.MaxFrameTicks, timer.Next(30 * second));

        var fixedTimer = new FrameTimer(fixedStep: true, nominal);
        // A first call gives the nominal step in either mode, so the second is the one checked:
        // five seconds pass and the step stays nominal.
        fixedTimer.Next(0);
        Assert.Equal(nominal, fixedTimer.Next(5 * second));
    }

    /// <summary>
    /// Off Linux the answer is yes without any sign of sound. On Linux one sign is enough: a
    /// PULSE_SERVER value, a socket in the runtime folder, or a playback device.
    /// </summary>
    [Theory]
    [InlineData(false, null, null, false, false, true)]
    [InlineData(true, null, null, false, false, false)]
    [InlineData(true, "tcp:host", null, false, false, true)]
    [InlineData(true, null, "/run/user/1", true, false, true)]
    [InlineData(true, null, null, false, true, true)]
    public void Sound_is_only_opened_where_a_device_or_a_sound_server_exists(
        bool linux, string? pulseServer, string? runtime, bool socket, bool card, bool expected)
    {
        var environment = new Dictionary<string, string?> { ["PULSE_SERVER"] = pulseServer, ["XDG_RUNTIME_DIR"] = runtime };
        // Without a card the listing still holds /dev/snd/seq, so an entry in that folder is not
        // enough by itself.
        var available = AudioProbe.LikelyAvailable(
            name => environment.GetValueOrDefault(name),
            linux,
            path => socket && path.EndsWith("native", StringComparison.Ordinal),
            _ => card ? ["/dev/snd/controlC0", "/dev/snd/pcmC0D0p"] : ["/dev/snd/seq"]);
        Assert.Equal(expected, available);
    }
}
