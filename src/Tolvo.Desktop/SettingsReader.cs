/*
 * Parses the configuration's strings into numbers and flags, adding a warning to the caller's list
 * for each rejected value, so a bad setting never stops the program.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Tolvo.Desktop;

/// <summary>Reads typed values from the configuration; a value of the wrong kind or out of range gives the default and a warning.</summary>
internal sealed class SettingsReader(IConfiguration configuration, string fileName, List<string> warnings)
{
    public int Int(string key, int fallback, int min, int max) => OptionalInt(key, min, max) ?? fallback;

    /// <summary>
    /// Null stands for both an absent and a rejected value; only the second warns. Bounds are
    /// inclusive: with a minimum of 90, "90" is accepted and "89" is not.
    /// </summary>
    public int? OptionalInt(string key, int min, int max)
    {
        var text = configuration[key];
        if (text is null)
        {
            return null;
        }

        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return value;
        }

        warnings.Add($"{fileName}: \"{key}\" is \"{text}\", not a whole number from {min} to {max}; the default is used.");
        return null;
    }

    public bool Bool(string key, bool fallback)
    {
        var text = configuration[key];
        if (text is null)
        {
            return fallback;
        }

        // Letter case is ignored, but "1" or "yes" is rejected.
        if (bool.TryParse(text, out var value))
        {
            return value;
        }

        warnings.Add($"{fileName}: \"{key}\" is \"{text}\", not true or false; the default is used.");
        return fallback;
    }
}
