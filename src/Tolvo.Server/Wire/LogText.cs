using System.Globalization;
using System.Text;

namespace Tolvo.Server.Wire;

/// <summary>
/// Makes client-supplied text safe to put in a log line: control characters (NUL, newlines),
/// format characters that reorder text (bidirectional overrides) and lone surrogates are written
/// as escapes, and long text is cut, so a peer can neither forge log lines nor flood them.
/// </summary>
internal static class LogText
{
    /// <summary>The longest stretch of client text a log line carries.</summary>
    public const int MaxLength = 64;

    /// <summary><paramref name="text"/> escaped and cut to <see cref="MaxLength"/> characters.</summary>
    public static string Escape(string? text)
    {
        if (text is null)
            return "";
        if (text.Length <= MaxLength && !NeedsEscape(text))
            return text;
        var sb = new StringBuilder(Math.Min(text.Length, MaxLength) + 8);
        for (int i = 0; i < text.Length && sb.Length < MaxLength; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                default:
                    if (IsUnsafe(c))
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        if (sb.Length >= MaxLength && text.Length > MaxLength)
            sb.Append('…');
        return sb.ToString();
    }

    private static bool NeedsEscape(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (c == '\\' || IsUnsafe(c))
                return true;
        }
        return false;
    }

    // Control, format (bidirectional marks, zero-width characters) and unpaired surrogate code units.
    private static bool IsUnsafe(char c) =>
        char.IsControl(c) || char.IsSurrogate(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format;
}
