namespace Tolvo.Engine;

/// <summary>The running game's master volume: every sound plays at its own volume times this (0 silent, 1 full).</summary>
public static class AudioListener
{
    public static float volume
    {
        get => Game.Current.GetState<MasterVolume>().Value;
        set => Game.Current.GetState<MasterVolume>().Value = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    private sealed class MasterVolume
    {
        public float Value = 1f;
    }
}
