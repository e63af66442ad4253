using Raylib_cs;
using Tolvo.Engine.Audio;

namespace Tolvo.Engine.Raylib;

/// <summary>
/// Plays clips on the sound device, one cached sound per clip (plus a few aliases so that a clip
/// can overlap itself). Without a device every call is a no-op: the audio library's internals are
/// not set up then, so nothing may reach it.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;
    private readonly Dictionary<AudioClip, List<Sound>> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Action<string> log;
    private bool opened;

    public RaylibAudioOutput(Action<string> log) => this.log = log;

    /// <summary>Whether sounds reach a device.</summary>
    public bool Ready { get; private set; }

    /// <summary>Opens the sound device; when there is none, says so once and stays silent.</summary>
    public void Open()
    {
        if (opened)
        {
            return;
        }

        opened = true;
        if (AudioProbe.LikelyAvailable())
        {
            Raylib_cs.Raylib.InitAudioDevice();
            Ready = Raylib_cs.Raylib.IsAudioDeviceReady();
        }

        if (!Ready)
        {
            log("No sound device could be opened; the game runs without sound.");
        }
    }

    public void Play(AudioClip clip, float volume)
    {
        if (!Ready || clip.Samples.Length == 0)
        {
            return;
        }

        var voices = VoicesOf(clip);
        if (voices.Count == 0)
        {
            return;
        }

        var voice = voices.Find(v => !Raylib_cs.Raylib.IsSoundPlaying(v));
        if (voice.FrameCount == 0)
        {
            if (voices.Count < VoicesPerClip)
            {
                voice = Raylib_cs.Raylib.LoadSoundAlias(voices[0]);
                voices.Add(voice);
            }
            else
            {
                voice = voices[0];
            }
        }

        Raylib_cs.Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib_cs.Raylib.PlaySound(voice);
    }

    public void Dispose()
    {
        if (!Ready)
        {
            return;
        }

        foreach (var voices in sounds.Values)
        {
            for (var i = voices.Count - 1; i >= 1; i--)
            {
                Raylib_cs.Raylib.UnloadSoundAlias(voices[i]);
            }

            if (voices.Count > 0)
            {
                Raylib_cs.Raylib.UnloadSound(voices[0]);
            }
        }

        sounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
        Ready = false;
    }

    private List<Sound> VoicesOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var voices))
        {
            return voices;
        }

        voices = [];
        var samples = clip.Samples;
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            var sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            if (Raylib_cs.Raylib.IsSoundValid(sound))
            {
                voices.Add(sound);
            }
            else
            {
                log($"Sound '{clip.Name}' could not be loaded; it stays silent.");
            }
        }

        sounds[clip] = voices;
        return voices;
    }
}
