/*
 * Holds each clip in GameSounds.All to the same limits on length, loudness and quiet edges, one
 * case per clip name.
 */
using Project.Art;

namespace Tolvo.Client.Tests.Art;

public class GameSoundsTests
{
    public static TheoryData<string> Names() => [.. GameSounds.All.Select(c => c.Name)];

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_sound_is_short_audible_unclipped_and_starts_and_ends_at_rest(string name)
    {
        var clip = GameSounds.All.Single(c => c.Name == name);
        var samples = clip.Samples;
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.03f, 2f);

        // Peak is the loudest single sample and rms the overall strength, so a lone spike can pass
        // the first and still fail the second.
        var peak = samples.Max(s => Math.Abs((int)s));
        var rms = Math.Sqrt(samples.Average(s => (double)s * s));
        Assert.InRange(peak, 8000, 30000);
        Assert.True(rms > 500, $"{name} is nearly silent (rms {rms:0})");
        Assert.InRange(Math.Abs((int)samples[0]), 0, 200);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 200);
    }
}
