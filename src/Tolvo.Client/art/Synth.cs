namespace Project.Art;

/// <summary>Small building blocks for the procedural sounds: oscillators, noise, filters, envelopes.</summary>
internal sealed class Synth
{
    public const int SampleRate = 44100;

    private uint noiseState;

    public Synth(float seconds, uint seed)
    {
        Buffer = new float[Math.Max(1, (int)(seconds * SampleRate))];
        noiseState = seed | 1;
    }

    public float[] Buffer { get; }

    public static int At(float seconds) => (int)(seconds * SampleRate);

    /// <summary>White noise in −1..1 from a fixed seed, so every run sounds the same.</summary>
    public float Noise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return (noiseState / (float)uint.MaxValue * 2f) - 1f;
    }

    /// <summary>A burst of filtered noise: cutoffs sweep from start to end over the burst.</summary>
    public void NoiseBurst(float start, float length, float gain, float lowFrom, float lowTo, float high, float attack, float decay)
    {
        var lp = new OnePole();
        var hp = new OnePole();
        var n = At(length);
        var s0 = At(start);
        for (var i = 0; i < n && s0 + i < Buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var cutoff = lowFrom + ((lowTo - lowFrom) * (i / (float)n));
            var x = lp.LowPass(Noise(), cutoff);
            x -= hp.LowPass(x, high);
            Buffer[s0 + i] += x * gain * Envelope(t, length, attack, decay);
        }
    }

    /// <summary>A tone of summed harmonics (amplitudes given), with attack and exponential decay.</summary>
    public void Tone(float start, float length, float frequency, float gain, float attack, float decay, ReadOnlySpan<float> harmonics, float vibrato = 0f)
    {
        var n = At(length);
        var s0 = At(start);
        var phase = 0.0;
        for (var i = 0; i < n && s0 + i < Buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var f = frequency * (1 + (vibrato * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(1, t * 3)));
            phase += f / SampleRate;
            var x = 0f;
            for (var h = 0; h < harmonics.Length; h++)
                x += harmonics[h] * MathF.Sin((float)(MathF.Tau * (h + 1) * (phase % 1.0)));
            Buffer[s0 + i] += x * gain * Envelope(t, length, attack, decay);
        }
    }

    /// <summary>A buzzing sawtooth through a low-pass filter.</summary>
    public void Buzz(float start, float length, float frequency, float gain, float cutoff)
    {
        var lp = new OnePole();
        var lp2 = new OnePole();
        var n = At(length);
        var s0 = At(start);
        for (var i = 0; i < n && s0 + i < Buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var saw = (2f * ((frequency * t) % 1f)) - 1f;
            var x = lp2.LowPass(lp.LowPass(saw, cutoff), cutoff);
            Buffer[s0 + i] += x * gain * Envelope(t, length, 0.012f, 0) * Release(t, length, 0.05f);
        }
    }

    /// <summary>Scales the mix to a peak, fades its ends so it starts and stops at rest, and converts to 16 bits.</summary>
    public short[] Finish(float peak = 0.8f)
    {
        var max = 1e-6f;
        foreach (var x in Buffer)
            max = MathF.Max(max, MathF.Abs(x));
        var fade = Math.Min(At(0.004f), Buffer.Length / 2);
        var result = new short[Buffer.Length];
        for (var i = 0; i < Buffer.Length; i++)
        {
            var edge = Math.Min(1f, Math.Min(i, Buffer.Length - 1 - i) / (float)Math.Max(1, fade));
            result[i] = (short)Math.Clamp(Buffer[i] / max * peak * edge * short.MaxValue, short.MinValue + 1, short.MaxValue);
        }
        return result;
    }

    // Linear attack, then exponential decay with the given time constant (0: hold).
    private static float Envelope(float t, float length, float attack, float decay)
    {
        var a = attack > 0 ? MathF.Min(1, t / attack) : 1;
        var d = decay > 0 ? MathF.Exp(-MathF.Max(0, t - attack) / decay) : 1;
        return a * d * Release(t, length, 0.006f);
    }

    private static float Release(float t, float length, float release) => Math.Clamp((length - t) / release, 0, 1);

    /// <summary>A one-pole low-pass filter with its state.</summary>
    private sealed class OnePole
    {
        private float y;

        public float LowPass(float x, float cutoff)
        {
            var k = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
            y += k * (x - y);
            return y;
        }
    }
}
