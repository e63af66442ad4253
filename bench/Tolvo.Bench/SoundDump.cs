/*
 * Writes each clip as a mono 16-bit PCM WAV file, building the header by hand and creating the
 * target directory first, the current one by default.
 */
using Project.Art;

namespace Tolvo.Bench;

/// <summary>Writes every game sound as a WAV file to listen to: <c>art-sounds DIR</c>.</summary>
public static class SoundDump
{
    public static void Run(string[] args)
    {
        var dir = args.Length > 1 ? args[1] : ".";
        Directory.CreateDirectory(dir);
        foreach (var clip in GameSounds.All)
        {
            var path = Path.Combine(dir, clip.Name + ".wav");
            using var file = new BinaryWriter(File.Create(path));
            var samples = clip.Samples;
            file.Write("RIFF"u8);
            // The RIFF size leaves out its own first 8 bytes: 36 of remaining header plus two per
            // sample, so 1000 samples give 2036.
            file.Write(36 + (samples.Length * 2));
            file.Write("WAVEfmt "u8);
            file.Write(16);
            file.Write((short)1);
            file.Write((short)1);
            file.Write(clip.SampleRate);
            // Bytes per second: one channel of two-byte samples.
            file.Write(clip.SampleRate * 2);
            file.Write((short)2);
            file.Write((short)16);
            file.Write("data"u8);
            file.Write(samples.Length * 2);
            foreach (var s in samples)
                file.Write(s);
            Console.WriteLine($"{path}: {clip.Length:0.000} s");
        }
    }
}
