/*
 * Hands clips to the game's audio output and remembers only the clock tick at which the latest one
 * should end. isPlaying compares that tick with the game clock and does not ask the output.
 */
namespace Tolvo.Engine.Audio;

/// <summary>Plays a clip through the game's audio output.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;

    public float volume = 1f;

    public bool playOnAwake;

    private long playingUntil;

    public bool isPlaying => Game.Current.Clock.Ticks < playingUntil;

    internal override bool HasUpdate => false;

    public void Play()
    {
        if (clip is null)
        {
            Debug.LogWarning($"{gameObject.name}: no clip to play.");
            return;
        }

        PlayOneShot(clip);
    }

    public void PlayOneShot(AudioClip sound, float volumeScale = 1f)
    {
        var game = Game.Current;
        var loudness = volume * volumeScale * AudioListener.volume;
        if (loudness > 0)
        {
            game.Audio.Play(sound, loudness);
        }

        // Set even when the loudness is zero, so a muted sound still counts as playing for its
        // length. Each call overwrites the end of the one before.
        playingUntil = game.Clock.Ticks + Clock.ToTicks(sound.Length);
    }

    public void Stop() => playingUntil = 0;

    protected internal override void Awake()
    {
        if (playOnAwake)
        {
            Play();
        }
    }
}
