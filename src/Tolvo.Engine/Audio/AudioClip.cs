/*
 * Holds a sound's name and sample rate with the function that makes its samples, which runs when
 * Samples or Length is first read and whose result is then kept.
 */
namespace Tolvo.Engine.Audio;

/// <summary>A short sound: mono 16-bit samples, synthesised on first use.</summary>
public sealed class AudioClip
{
    private readonly Func<short[]> synthesise;
    private short[]? samples;

    public AudioClip(string name, int sampleRate, Func<short[]> synthesise)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        this.synthesise = synthesise;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public short[] Samples => samples ??= synthesise();

    /// <summary>
    /// In seconds: 22050 samples at a rate of 44100 give 0.5.
    /// </summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
