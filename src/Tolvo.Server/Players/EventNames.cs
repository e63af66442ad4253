using System.Collections.Concurrent;
using System.Text;

namespace Tolvo.Server.Players;

/// <summary>
/// The names of events in frames from other silos, each made a string once: a silo takes
/// thousands of frames a second, and the server sends only a few names.
/// </summary>
internal static class EventNames
{
    // Names longer than this, or more of them than this, are made afresh each time.
    private const int LongestKept = 64;
    private const int MostKept = 256;

    private static readonly ConcurrentDictionary<string, string> Known = new(StringComparer.Ordinal);

    /// <summary>The name written as <paramref name="utf8"/>.</summary>
    public static string Of(ReadOnlySpan<byte> utf8)
    {
        Span<char> text = stackalloc char[LongestKept];
        if (!Encoding.UTF8.TryGetChars(utf8, text, out int length))
            return Encoding.UTF8.GetString(utf8);
        text = text[..length];
        if (Known.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out var name))
            return name;
        name = new string(text);
        if (Known.Count < MostKept)
            Known.TryAdd(name, name);
        return name;
    }
}
