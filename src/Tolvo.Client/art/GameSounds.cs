using Tolvo.Engine.Audio;

namespace Project.Art;

/// <summary>The game's sound effects, synthesised on first use (44100 Hz mono).</summary>
public static class GameSounds
{
    public const int SampleRate = Synth.SampleRate;

    /// <summary>A card sliding across the felt and settling.</summary>
    public static AudioClip Deal { get; } = new("Deal", SampleRate, MakeDeal);

    /// <summary>A riffle shuffle and the bridge at its end.</summary>
    public static AudioClip Shuffle { get; } = new("Shuffle", SampleRate, MakeShuffle);

    /// <summary>A card turned over.</summary>
    public static AudioClip Flip { get; } = new("Flip", SampleRate, MakeFlip);

    /// <summary>Two cards trading places.</summary>
    public static AudioClip Exchange { get; } = new("Exchange", SampleRate, MakeExchange);

    /// <summary>A low double buzz: the burn was wrong.</summary>
    public static AudioClip WrongBurn { get; } = new("WrongBurn", SampleRate, MakeWrongBurn);

    /// <summary>A short soft tick for buttons.</summary>
    public static AudioClip Click { get; } = new("Click", SampleRate, MakeClick);

    /// <summary>A two-note bell for notices.</summary>
    public static AudioClip Chime { get; } = new("Chime", SampleRate, MakeChime);

    /// <summary>A rising major arpeggio and chord for the winner.</summary>
    public static AudioClip Fanfare { get; } = new("Fanfare", SampleRate, MakeFanfare);

    /// <summary>Every sound, for tools and tests.</summary>
    /// <summary>A dry wooden tick, one for each of the last seconds of a player's turn.</summary>
    public static AudioClip ClockTick { get; } = new("ClockTick", SampleRate, MakeClockTick);

    public static IReadOnlyList<AudioClip> All { get; } = [Deal, Shuffle, Flip, Exchange, WrongBurn, Click, Chime, Fanfare, ClockTick];

    private static short[] MakeDeal()
    {
        var s = new Synth(0.2f, 11);
        s.NoiseBurst(0, 0.14f, 1f, 5200, 1800, 700, 0.01f, 0.045f);
        s.NoiseBurst(0.11f, 0.06f, 0.8f, 2600, 2000, 300, 0.002f, 0.012f);
        return s.Finish(0.7f);
    }

    private static short[] MakeShuffle()
    {
        const float riffle = 0.75f;
        var s = new Synth(1.05f, 23);
        var t = 0.02f;
        var i = 0;
        while (t < riffle)
        {
            // The cards fall fastest in the middle of the riffle.
            var progress = t / riffle;
            var gap = 0.026f - (0.014f * MathF.Sin(MathF.PI * progress));
            var loud = 0.45f + (0.55f * MathF.Sin(MathF.PI * progress)) + (0.15f * MathF.Sin(i * 2.3f));
            s.NoiseBurst(t, 0.016f, loud, 4800, 3000, 900, 0.0008f, 0.004f);
            t += gap;
            i++;
        }
        s.NoiseBurst(riffle, 0.28f, 0.9f, 1400, 2600, 150, 0.09f, 0.08f);
        return s.Finish(0.7f);
    }

    private static short[] MakeFlip()
    {
        var s = new Synth(0.13f, 37);
        s.NoiseBurst(0, 0.1f, 1f, 1500, 6500, 500, 0.006f, 0.028f);
        s.Tone(0, 0.06f, 190, 0.35f, 0.002f, 0.02f, [1f]);
        return s.Finish(0.65f);
    }

    private static short[] MakeExchange()
    {
        var s = new Synth(0.36f, 41);
        s.NoiseBurst(0, 0.16f, 1f, 4800, 1600, 600, 0.015f, 0.05f);
        s.NoiseBurst(0.12f, 0.18f, 0.85f, 3600, 1300, 500, 0.015f, 0.06f);
        s.NoiseBurst(0.28f, 0.06f, 0.6f, 2400, 2000, 300, 0.002f, 0.012f);
        return s.Finish(0.7f);
    }

    private static short[] MakeWrongBurn()
    {
        var s = new Synth(0.5f, 53);
        foreach (var start in (ReadOnlySpan<float>)[0f, 0.24f])
        {
            s.Buzz(start, 0.2f, 110, 1f, 900);
            s.Buzz(start, 0.2f, 116.5f, 0.7f, 900);
        }
        return s.Finish(0.75f);
    }

    private static short[] MakeClick()
    {
        var s = new Synth(0.05f, 61);
        s.Tone(0, 0.05f, 1750, 1f, 0.001f, 0.008f, [1f, 0.2f]);
        s.Tone(0, 0.05f, 880, 0.4f, 0.001f, 0.012f, [1f]);
        return s.Finish(0.6f);
    }

    private static short[] MakeChime()
    {
        var s = new Synth(0.8f, 71);
        s.Tone(0, 0.8f, 1318.5f, 0.8f, 0.004f, 0.25f, [1f, 0.25f, 0.08f]);
        s.Tone(0.1f, 0.7f, 1975.5f, 0.7f, 0.004f, 0.22f, [1f, 0.2f]);
        return s.Finish(0.6f);
    }

    private static short[] MakeClockTick()
    {
        var s = new Synth(0.09f, 89);
        s.Tone(0, 0.08f, 1250, 1f, 0.001f, 0.018f, [1f, 0.3f]);
        s.Tone(0, 0.08f, 2480, 0.35f, 0.001f, 0.01f, [1f]);
        s.NoiseBurst(0, 0.02f, 0.5f, 3000, 2500, 400, 0.0005f, 0.006f);
        return s.Finish(0.65f);
    }

    private static short[] MakeFanfare()
    {
        var s = new Synth(1.7f, 83);
        ReadOnlySpan<float> brass = [1f, 0.55f, 0.4f, 0.25f, 0.15f, 0.08f];
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f];
        for (var i = 0; i < notes.Length; i++)
            s.Tone(i * 0.14f, 0.16f, notes[i], 0.8f, 0.012f, 0.12f, brass);
        const float held = 0.42f;
        s.Tone(held, 1.25f, 1046.5f, 0.8f, 0.02f, 0.55f, brass, 0.006f);
        s.Tone(held, 1.25f, 783.99f, 0.45f, 0.03f, 0.55f, brass);
        s.Tone(held, 1.25f, 659.25f, 0.4f, 0.03f, 0.55f, brass);
        s.Tone(held, 1.25f, 523.25f, 0.45f, 0.03f, 0.55f, brass);
        return s.Finish(0.75f);
    }
}
