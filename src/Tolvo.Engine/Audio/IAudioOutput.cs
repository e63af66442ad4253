namespace Tolvo.Engine.Audio;

/// <summary>Where sounds go: a host's sound device, or a recorder.</summary>
public interface IAudioOutput
{
    void Play(AudioClip clip, float volume);
}

/// <summary>One sound that was played, and the frame it was played in.</summary>
public readonly record struct SoundPlay(string Clip, long Frame);

/// <summary>Keeps a list of what was played instead of sounding it (the headless host's output).</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<SoundPlay> plays = [];

    public IReadOnlyList<SoundPlay> Plays => plays;

    public void Play(AudioClip clip, float volume) =>
        plays.Add(new SoundPlay(clip.Name, Game.CurrentOrNull?.Clock.FrameCount ?? 0));
}
