using System.Text;

namespace Tolvo.Server.Players;

/// <summary>Makes player-chosen names safe to show on every other player's screen.</summary>
internal static class PlayerNames
{
    /// <summary>
    /// Drops double quotes (the client strips them from every string anyway), angle brackets (the
    /// lobby list is rich text: a name must not carry markup onto other screens) and control
    /// characters, and the bidirectional embedding, override, isolate and mark characters (a
    /// right-to-left override would make a name show as another); trims and cuts to <paramref name="maxLength"/>.
    /// </summary>
    public static string Clean(string? raw, int maxLength)
    {
        if (string.IsNullOrEmpty(raw))
            return "";
        var sb = new StringBuilder(Math.Min(raw.Length, maxLength));
        foreach (var c in raw)
        {
            if (c is '"' or '<' or '>' || char.IsControl(c) || IsBidiControl(c))
                continue;
            sb.Append(c);
        }
        var name = sb.ToString().Trim();
        if (name.Length > maxLength)
            name = name[..maxLength].TrimEnd();
        if (name.Length > 0 && char.IsHighSurrogate(name[^1]))
            name = name[..^1];
        return name;
    }

    private static bool IsBidiControl(char c) =>
        c is (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069') or '\u200E' or '\u200F' or '\u061C';
}
