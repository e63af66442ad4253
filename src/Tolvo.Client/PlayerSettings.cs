using System.Globalization;
using Tolvo.Engine;

namespace Project;

/// <summary>
/// The player's own settings from the settings screen: sound volume and mute, whether the call
/// asks first, and how fast cards move. Kept in the stored preferences (prefs.json) and applied at
/// once; a stored value of the wrong kind or out of range falls back to its default, with a
/// warning in the log, and the other values are kept. One set per running game.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>Whether the call asks first: 1 asks (the default), 0 calls at once.</summary>
    public const string CONFIRM_CALL = "confirmCall";

    /// <summary>The sound volume, a number from 0 to 1 (1 when unset).</summary>
    public const string VOLUME = "volume";

    /// <summary>1 when the sound is muted, 0 (the default) when it plays.</summary>
    public const string MUTED = "muted";

    /// <summary>How fast cards move: "normal" (the default) or "fast".</summary>
    public const string CARD_SPEED = "cardSpeed";

    /// <summary>How much faster than normal cards move at the "fast" speed.</summary>
    public const float FAST_FACTOR = 1.75f;

    public const string SPEED_NORMAL = "normal";
    public const string SPEED_FAST = "fast";

    /// <summary>The running game's settings.</summary>
    public static PlayerSettings Current => Game.Current.GetState<PlayerSettings>();

    /// <summary>Sound volume from 0 to 1.</summary>
    public float Volume { get; private set; } = 1f;

    public bool Muted { get; private set; }

    /// <summary>Whether calling "Tolvo" asks for a confirmation first.</summary>
    public bool ConfirmCall { get; private set; } = true;

    public bool FastCards { get; private set; }

    /// <summary>What card animations divide their durations by: 1 at normal speed.</summary>
    public float CardSpeedFactor => FastCards ? FAST_FACTOR : 1f;

    /// <summary>Reads the stored values (defaults for the missing or bad ones) and applies them.</summary>
    public void Load()
    {
        Volume = Read(VOLUME, 1f, text =>
            float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v is >= 0f and <= 1f ? v : null);
        Muted = Read(MUTED, false, text => text switch { "1" => true, "0" => false, _ => (bool?)null });
        ConfirmCall = Read(CONFIRM_CALL, true, text => text switch { "1" => true, "0" => false, _ => (bool?)null });
        FastCards = Read(CARD_SPEED, false, text => text switch { SPEED_FAST => true, SPEED_NORMAL => false, _ => (bool?)null });
        Apply();
    }

    public void SetVolume(float volume)
    {
        Volume = Math.Clamp(MathF.Round(volume * 10f) / 10f, 0f, 1f);
        PlayerPrefs.SetString(VOLUME, Volume.ToString("0.0", CultureInfo.InvariantCulture));
        Apply();
    }

    public void SetMuted(bool muted)
    {
        Muted = muted;
        PlayerPrefs.SetInt(MUTED, muted ? 1 : 0);
        Apply();
    }

    public void SetConfirmCall(bool ask)
    {
        ConfirmCall = ask;
        PlayerPrefs.SetInt(CONFIRM_CALL, ask ? 1 : 0);
    }

    public void SetFastCards(bool fast)
    {
        FastCards = fast;
        PlayerPrefs.SetString(CARD_SPEED, fast ? SPEED_FAST : SPEED_NORMAL);
    }

    private void Apply() => AudioListener.volume = Muted ? 0f : Volume;

    private static T Read<T>(string key, T fallback, Func<string, T?> parse)
        where T : struct
    {
        if (!PlayerPrefs.HasKey(key))
        {
            return fallback;
        }

        var text = PlayerPrefs.GetString(key, "");
        if (parse(text) is { } value)
        {
            return value;
        }

        Debug.LogWarning($"The stored setting \"{key}\" is \"{text}\", which is not usable; the default is used.");
        return fallback;
    }
}
