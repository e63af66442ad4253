namespace Tolvo.Server.Wire;

/// <summary>
/// Finds JSON escapes that decode to no text: a "\uD800" to "\uDFFF" escape that is not one half
/// of a high-then-low pair. The JSON reader accepts them, but reading such a string or property
/// name throws, so a frame that holds one is refused before anything reads it.
/// </summary>
internal static class JsonEscapes
{
    /// <summary>True when <paramref name="json"/> holds an escaped surrogate that is not part of a pair.</summary>
    public static bool HasLoneSurrogate(ReadOnlySpan<char> json)
    {
        int at = json.IndexOf('\\');
        while (at >= 0 && at + 1 < json.Length)
        {
            int next = at + 2;
            if (json[at + 1] == 'u' && TryHex(json, at + 2, out int unit))
            {
                next = at + 6;
                if (char.IsLowSurrogate((char)unit))
                    return true;
                if (char.IsHighSurrogate((char)unit))
                {
                    if (!(json.Length > next + 1 && json[next] == '\\' && json[next + 1] == 'u'
                        && TryHex(json, next + 2, out int low) && char.IsLowSurrogate((char)low)))
                        return true;
                    next += 6;
                }
            }
            int rest = json[next..].IndexOf('\\');
            at = rest < 0 ? -1 : next + rest;
        }
        return false;
    }

    private static bool TryHex(ReadOnlySpan<char> text, int at, out int value)
    {
        value = 0;
        if (at + 4 > text.Length)
            return false;
        for (int i = at; i < at + 4; i++)
        {
            int digit = char.IsAsciiDigit(text[i]) ? text[i] - '0'
                : text[i] is >= 'a' and <= 'f' ? text[i] - 'a' + 10
                : text[i] is >= 'A' and <= 'F' ? text[i] - 'A' + 10
                : -1;
            if (digit < 0)
                return false;
            value = (value << 4) | digit;
        }
        return true;
    }
}
