using System.Text.Json.Nodes;
using Tolvo.Server.Game;

namespace Tolvo.Server.Tests.Cluster;

/// <summary>
/// Reads what the seats of one table received over the first game, through any number of lost
/// lines and restores, and names everything that shows a move lost, a move applied twice, seats
/// that disagree, or totals that are not the rules' for the cards on the table.
/// </summary>
internal static class MatchAudit
{
    /// <summary>Every fault of the table's first game, each as one line; empty when it is sound.</summary>
    public static List<string> Faults(string table, IReadOnlyList<ClusterSeat> seats)
    {
        var faults = new List<string>();
        var games = seats.Select(s => FirstGame(s.Log)).ToList();
        for (int i = 0; i < seats.Count; i++)
        {
            var name = $"{table} {seats[i].Name}";
            if (!games[i].Any(e => e.IsGameEnd))
                faults.Add($"{name}: the game did not end ({games[i].Count(e => e.IsMove)} moves seen)");
            faults.AddRange(Junctions(name, games[i], [.. games.Where((_, j) => j != i)]));
            faults.AddRange(Totals(name, games[i]));
        }

        // Before any seat was restored (a line dropped, or the server put it back in line) every
        // seat saw the same moves from the deal on, and after the last restore the same moves up
        // to the end: one's share is the start (or the end) of the other's.
        var firsts = games.Select(g => Keys(g.Where(e => e.Stretch == 0))).ToList();
        var lasts = games.Select(g => Keys(g.Where(e => e.Stretch == g.LastOrDefault()?.Stretch))).ToList();
        for (int i = 0; i < seats.Count; i++)
        {
            for (int j = i + 1; j < seats.Count; j++)
            {
                if (!IsStartOf(firsts[i], firsts[j]) && !IsStartOf(firsts[j], firsts[i]))
                    faults.Add($"{table}: {seats[i].Name} and {seats[j].Name} saw different moves from the deal on: {Difference(firsts[i], firsts[j])}");
                if (!IsEndOf(lasts[i], lasts[j]) && !IsEndOf(lasts[j], lasts[i]))
                    faults.Add($"{table}: {seats[i].Name} and {seats[j].Name} saw different moves up to the end: {Difference([.. Enumerable.Reverse(lasts[i])], [.. Enumerable.Reverse(lasts[j])])} from the end");
            }
        }
        return faults;
    }

    /// <summary>
    /// The events from the first deal to the first game end, inclusive, each with its stretch:
    /// the number of new connections and restores before it in the game.
    /// </summary>
    private static List<SeatEvent> FirstGame(IEnumerable<SeatEvent> events)
    {
        // What the seat sent is kept beside for reading; what it knows is what it received.
        var log = events.Where(e => !e.Sent).ToList();
        int start = log.FindIndex(e => e.Event == "startGame");
        if (start < 0)
            return [];
        var game = new List<SeatEvent>();
        int stretch = 0, connection = log[start].Connection;
        foreach (var e in log.Skip(start))
        {
            if (e.Connection != connection || e.Event == "rag")
                stretch++;
            connection = e.Connection;
            game.Add(e with { Stretch = stretch });
            if (e.IsGameEnd)
                break;
        }
        return game;
    }

    /// <summary>
    /// No move seen comes again, and a restore that shows the very turn the seat last knew under
    /// way (from the moves it saw, or from the restore before) holds every step of it the seat
    /// knew and, when it holds no more, the seat's own cards as it last knew them. A restore at the
    /// same seat's turn after another seat saw that turn end is a later turn of it, not the same.
    /// </summary>
    private static IEnumerable<string> Junctions(string name, List<SeatEvent> game, List<List<SeatEvent>> others)
    {
        var seen = new HashSet<string>();
        var turn = new List<string>();
        int turnSeat = -1;
        string? cards = null;
        string? lastKey = null;
        foreach (var e in game)
        {
            if (e.Event == "rag" && e.Payload is { } rag && rag["subState"]!.GetValue<int>() is 1 or 4)
            {
                int seat = rag["turnPointer"]!.GetValue<int>();
                var recorded = rag["turnRecorder"] is JsonArray codes ? codes.Select(c => c!.GetValue<string>()).ToList() : [];
                if (cards is not null && seat == turnSeat && turn.Count > 0 && !EndedElsewhere(others, lastKey, turn[^1], seat, e.At))
                {
                    foreach (var fault in Restored(name, recorded, turn, cards, rag["playerCards"]?.ToJsonString()))
                        yield return fault;
                }
                // The seat now knows the turn as the restore tells it.
                (turnSeat, turn, cards, lastKey) = (seat, recorded, rag["playerCards"]?.ToJsonString(), null);
                continue;
            }
            if (!e.IsMove)
                continue;
            var move = e.Payload!["move"]!.GetValue<string>();
            // Taking the open card shows nothing and a restore in that step undoes it, so the
            // same take may rightly come again.
            if (!seen.Add(e.MoveKey) && move != "1")
                yield return $"{name}: saw the move {move} of seat {e.Payload["turnPointer"]} twice (connection {e.Connection}, stretch {e.Stretch})";
            int mover = e.Payload["turnPointer"]!.GetValue<int>();
            if (mover != turnSeat)
                (turnSeat, turn) = (mover, []);
            turn.Add(move);
            cards = e.Payload["playerCards"]?.ToJsonString();
            lastKey = e.MoveKey;
            if (e.Payload["changeTurn"]!.GetValue<bool>())
                (turnSeat, turn) = (-1, []);
        }
    }

    /// <summary>
    /// Whether another seat saw, before <paramref name="by"/>, the turn of <paramref name="seat"/>
    /// that the move <paramref name="lastKey"/> was part of go on to its end: each step's code
    /// extends the one before it, so a turn that started over (a lost step) does not count.
    /// </summary>
    private static bool EndedElsewhere(List<List<SeatEvent>> others, string? lastKey, string lastMove, int seat, DateTime by)
    {
        if (lastKey is null)
            return false;
        foreach (var g in others)
        {
            foreach (var e in g.SkipWhile(e => e.MoveKey != lastKey).Skip(1).Where(e => e.IsMove))
            {
                if (e.At > by || e.Payload!["turnPointer"]!.GetValue<int>() != seat || !e.Payload["move"]!.GetValue<string>().StartsWith(lastMove, StringComparison.Ordinal))
                    break;
                if (e.Payload["changeTurn"]!.GetValue<bool>())
                    return true;
            }
        }
        return false;
    }

    private static IEnumerable<string> Restored(string name, List<string> recorded, List<string> known, string cards, string? restoredCards)
    {
        // A restore in the middle of taking the open card shows the turn before the take.
        var kept = known.Count > 0 && known[^1] == "1" && recorded.Count == known.Count - 1 ? known[..^1] : known;
        if (!IsStartOf(kept, recorded))
        {
            yield return $"{name}: knew [{string.Join(", ", known)}] of the turn under way, but was restored to [{string.Join(", ", recorded)}]";
            yield break;
        }
        // The decks' tops are told differently mid-turn (a restore shows a drawn card back on the
        // closed deck), so only the seat's own cards are compared.
        if (recorded.Count == known.Count && cards != restoredCards)
            yield return $"{name}: restored to the turn it last knew, but holding {restoredCards} instead of {cards}";
    }

    /// <summary>The totals at the end are the cards' values; the penalties five points for each wrong burn seen.</summary>
    private static IEnumerable<string> Totals(string name, List<SeatEvent> game)
    {
        var end = game.LastOrDefault(e => e.IsMove && e.IsGameEnd)?.Payload;
        if (end is null)
            yield break;
        var hands = end["allPlayersCards"]!.AsArray();
        var totals = end["finalTotals"]!.AsArray();
        var penalties = end["finalPenalty"]!.AsArray();
        for (int seat = 0; seat < hands.Count; seat++)
        {
            int value = hands[seat]!.AsArray().Sum(c => c!.GetValue<int>() is > 0 and var card ? Cards.Value(card) : 0);
            if (totals[seat]!.GetValue<int>() != value)
                yield return $"{name}: seat {seat}'s total is {totals[seat]}, its cards {hands[seat]!.ToJsonString()} are worth {value}";
            int wrong = game.Count(e => e.IsMove && e.Payload!["turnPointer"]!.GetValue<int>() == seat && IsWrongBurn(e.Payload["move"]!.GetValue<string>()));
            int penalty = penalties[seat]!.GetValue<int>();
            if (penalty % Match.WrongBurnPenalty != 0 || penalty < wrong * Match.WrongBurnPenalty)
                yield return $"{name}: seat {seat}'s penalty is {penalty} after {wrong} wrong burns seen";
        }
    }

    /// <summary>A burn the server found wrong comes back with one "x" appended.</summary>
    private static bool IsWrongBurn(string move) =>
        move.EndsWith('x') && new[] { "xx", "0xx" }.Any(prefix => move.StartsWith(prefix, StringComparison.Ordinal) && move.Length > prefix.Length + 1);

    /// <summary>Where two lists of moves first part, and what each has there.</summary>
    private static string Difference(List<string> a, List<string> b)
    {
        int at = 0;
        while (at < a.Count && at < b.Count && a[at] == b[at])
            at++;
        return $"move {at + 1} is {a.ElementAtOrDefault(at) ?? "none"} against {b.ElementAtOrDefault(at) ?? "none"} (of {a.Count} and {b.Count})";
    }

    private static List<string> Keys(IEnumerable<SeatEvent> events) => [.. events.Where(e => e.IsMove).Select(e => e.MoveKey)];

    private static bool IsStartOf(List<string> part, List<string> whole) => part.Count <= whole.Count && part.SequenceEqual(whole.Take(part.Count));

    private static bool IsEndOf(List<string> part, List<string> whole) => part.Count <= whole.Count && part.SequenceEqual(whole.Skip(whole.Count - part.Count));
}
