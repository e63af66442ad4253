using System.Globalization;
using System.Text.RegularExpressions;
using Tolvo.Server.Lobbies;

namespace Tolvo.EndToEnd.Tests.Match;

/// <summary>
/// The server's match as the test reads it from the lobby's description (never sent to a client):
/// the phase, the turn and its stage, the caller, every hand and both decks.
/// </summary>
internal sealed partial record ServerMatchView(string Phase, int Turn, int Caller, string Stage, int Drawn, IReadOnlyList<int[]> Hands, IReadOnlyList<int> Closed, IReadOnlyList<int> Open)
{
    /// <summary>Whether the server is in play, with a seat on turn.</summary>
    public bool InPlay => Phase is "Play" or "LastRound";

    /// <summary>The open pile's top card; 0 for none.</summary>
    public int OpenTop => Open.Count > 0 ? Open[^1] : 0;

    /// <summary>The match of the lobby now; null when it has none.</summary>
    public static ServerMatchView? Of(Lobby? lobby)
    {
        var text = lobby?.DescribeMatch();
        return string.IsNullOrEmpty(text) ? null : Parse(text);
    }

    /// <summary>The match from its description (the rules core's fingerprint).</summary>
    public static ServerMatchView Parse(string text)
    {
        var lines = text.Split('\n');
        var head = lines[0].Split(' ');
        var hands = lines.Skip(1).Select(line => HandLine().Match(line)).Where(m => m.Success).Select(m => Ints(m.Groups[1].Value)).ToList();
        var decks = DeckLine().Match(lines[^1]);
        return new ServerMatchView(
            head[0],
            Field(head, "turn"),
            Field(head, "caller"),
            head.First(part => part.StartsWith("stage=", StringComparison.Ordinal))[6..],
            Field(head, "drawn"),
            hands,
            Ints(decks.Groups[1].Value),
            Ints(decks.Groups[2].Value));
    }

    private static int Field(string[] head, string name) =>
        int.Parse(head.First(part => part.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);

    private static int[] Ints(string list) =>
        list.Length == 0 ? [] : [.. list.Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture))];

    [GeneratedRegex(@"^.*: \[([\d,]*)\] penalty=")]
    private static partial Regex HandLine();

    [GeneratedRegex(@"^closed=\[([\d,]*)\] open=\[([\d,]*)\]")]
    private static partial Regex DeckLine();
}
