using System.Text.Json.Nodes;
using Tolvo.Server.Game;

namespace Tolvo.Server.Tests.Game;

/// <summary>
/// Matches with known cards. Card numbers: spades 1–13, diamonds 14–26, clubs 27–39, hearts 40–52;
/// 26 and 52 (red kings) are worth 0, 13 and 39 (black kings) 13.
/// </summary>
internal static class TestTable
{
    /// <summary>Seat 0: values 1, 2, 3, 4. Seat 1: 5, 6, 5, 6. Seat 2: 10, 10, 10, 10. Seat 3: 2, 2, 2, 0.</summary>
    public static readonly int[][] Hands = [[1, 2, 3, 4], [5, 6, 18, 19], [10, 23, 36, 49], [15, 28, 41, 26]];

    /// <summary>The open card of the standard deal: the ace of hearts.</summary>
    public const int Open = 40;

    public static Match Dealt(int players, int[] closedTop, int first = 0, int[][]? hands = null, int open = Open)
    {
        var match = Stacked(players, closedTop, first, hands, open);
        Assert.True(match.Start().Accepted);
        return match;
    }

    /// <summary>A match that will deal the standard hands, then <paramref name="closedTop"/> first from the closed deck; not dealt yet.</summary>
    public static Match Stacked(int players, int[] closedTop, int first = 0, int[][]? hands = null, int open = Open)
    {
        hands ??= Hands;
        var stack = hands.Take(players).SelectMany(h => h).Append(open).Concat(closedTop).ToList();
        return new Match([.. Enumerable.Range(0, players).Select(p => $"P{p}")], first, new StackedShuffler(stack));
    }

    /// <summary>A dealt match whose players are all ready, so play has begun.</summary>
    public static Match Playing(int players, params int[] closedTop) => Ready(Dealt(players, closedTop));

    public static Match Ready(Match match)
    {
        for (var seat = 0; seat < match.PlayerCount; seat++)
            Assert.True(match.Ready(seat).Accepted);
        return match;
    }

    /// <summary>Plays a move that must be accepted; the card values sent are placeholders of the right count.</summary>
    /// <summary>A move of <paramref name="seat"/>, sent with <paramref name="turnPointer"/> (the turn under way when not given).</summary>
    public static IReadOnlyList<Outgoing> Play(this Match match, int seat, string code, int? turnPointer = null)
    {
        var count = CardValueCount(code);
        var result = match.Move(seat, code, [.. Enumerable.Repeat(-1, count)], turnPointer ?? match.TurnPointer);
        Assert.True(result.Accepted, $"{code} by {seat} refused: {result.Refusal}");
        foreach (var message in result.Messages)
            LeakCheck.Verify(match, message);
        return result.Messages;
    }

    /// <summary>Each seat in turn draws and throws the drawn card.</summary>
    public static IReadOnlyList<Outgoing> DrawAndThrow(this Match match, params int[] seats)
    {
        IReadOnlyList<Outgoing> last = [];
        foreach (var seat in seats)
        {
            match.Play(seat, "0");
            last = match.Play(seat, "0x");
        }
        return last;
    }

    public static IReadOnlyList<Outgoing> Look(this Match match, int seat, int target, int slot)
    {
        var result = match.NeedCardInfo(seat, target, slot);
        Assert.True(result.Accepted, result.Refusal);
        return result.Messages;
    }

    /// <summary>The payload of the one message of <paramref name="name"/> to <paramref name="seat"/>.</summary>
    public static JsonObject To(this IReadOnlyList<Outgoing> messages, int seat, string name = "playerMove") =>
        Assert.Single(messages, m => m.Seat == seat && m.Event == name).Payload!;

    public static int[] Ints(this JsonObject payload, string key) =>
        [.. payload[key]!.AsArray().Select(n => n!.GetValue<int>())];

    public static int Int(this JsonObject payload, string key) => payload[key]!.GetValue<int>();

    public static bool Bool(this JsonObject payload, string key) => payload[key]!.GetValue<bool>();

    public static string Str(this JsonObject payload, string key) => payload[key]!.GetValue<string>();

    private static int CardValueCount(string code) => code switch
    {
        "0x0" or "2" => 0,
        _ when code.StartsWith("0xx", StringComparison.Ordinal) => code.Length - 3,
        _ when code.StartsWith("xx", StringComparison.Ordinal) => code.Length - 2,
        _ when code.Length == 2 && code[1] != 'x' => 2,
        _ when code.Length == 8 => code.EndsWith("xx", StringComparison.Ordinal) ? 0 : 2,
        _ => 1,
    };
}
