using System.Globalization;

namespace Tolvo.Engine.UI;

/// <summary>
/// Whole characters as a reader sees them (extended grapheme clusters): an emoji with its
/// modifiers, a flag, a letter with its combining accents. Text fields count, cut and step by these,
/// so no edit ever leaves half a character behind.
/// </summary>
public static class TextElements
{
    /// <summary>How many whole characters <paramref name="text"/> holds.</summary>
    public static int Count(string text) => new StringInfo(text).LengthInTextElements;

    /// <summary>The first <paramref name="count"/> whole characters of <paramref name="text"/>.</summary>
    public static string Truncate(string text, int count)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (count <= 0)
        {
            return "";
        }

        var end = 0;
        for (var i = 0; i < count && end < text.Length; i++)
        {
            end += StringInfo.GetNextTextElementLength(text, end);
        }

        return text[..end];
    }

    /// <summary>Where the whole character before index <paramref name="at"/> starts (0 at the start).</summary>
    public static int Previous(string text, int at)
    {
        ArgumentNullException.ThrowIfNull(text);
        at = Math.Clamp(at, 0, text.Length);
        var start = 0;
        while (start < at)
        {
            var next = start + StringInfo.GetNextTextElementLength(text, start);
            if (next >= at)
            {
                return start;
            }

            start = next;
        }

        return 0;
    }

    /// <summary>Where the whole character at index <paramref name="at"/> ends (the length at the end).</summary>
    public static int Next(string text, int at)
    {
        ArgumentNullException.ThrowIfNull(text);
        at = Math.Clamp(at, 0, text.Length);
        return at == text.Length ? at : at + StringInfo.GetNextTextElementLength(text, at);
    }

    /// <summary>The last boundary between whole characters at or before index <paramref name="at"/>.</summary>
    public static int Snap(string text, int at)
    {
        ArgumentNullException.ThrowIfNull(text);
        var start = 0;
        while (start < text.Length)
        {
            var next = start + StringInfo.GetNextTextElementLength(text, start);
            if (next > at)
            {
                return start;
            }

            start = next;
        }

        return start;
    }
}
