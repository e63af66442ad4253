/*
 * Passes string preferences to the current game's store and builds integers on top of them,
 * written as culture-independent text so that they read back under any regional setting.
 */
using System.Globalization;

namespace Tolvo.Engine;

/// <summary>The running game's stored preferences: strings by key, kept across runs.</summary>
public static class PlayerPrefs
{
    public static string GetString(string key, string defaultValue = "") => Game.Current.Prefs.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Game.Current.Prefs.SetString(key, value);

    /// <summary>
    /// A missing key and unreadable text both give defaultValue; a stored "12.5" or "3000000000"
    /// does not parse as an int.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static bool HasKey(string key) => Game.Current.Prefs.HasKey(key);

    public static void DeleteKey(string key) => Game.Current.Prefs.DeleteKey(key);

    public static void Save() => Game.Current.Prefs.Save();
}
