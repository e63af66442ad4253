namespace Tolvo.Client.Tests.match;

/// <summary>The server's restore and departure payloads, with defaults that fit a dealt table.</summary>
internal static class RestorePayloads
{
    /// <summary>A "rag" for a table in play, in its ready phase or after a call (every slot full unless <paramref name="presence"/> says).</summary>
    public static string Restore(int subState, int playerIndex, int noOfPlayers, int turnPointer = 0, string[]? turnRecorder = null, int isTolvo = -1, int[]? playerCards = null, int closedTopCard = 20, int openCard = 5, int[][]? presence = null, int[]? ready = null)
    {
        var names = Enumerable.Range(0, noOfPlayers).Select(i => "\"R" + i + "\"");
        presence ??= [.. Enumerable.Range(0, noOfPlayers).Select(_ => new[] { 1, 1, 1, 1 })];
        playerCards ??= [1, 2, 3, 4];
        var recorder = string.Join(",", (turnRecorder ?? []).Select(code => "\"" + code + "\""));
        return $$"""
            {"subState":{{subState}},"playerIndex":{{playerIndex}},"noOfPlayers":{{noOfPlayers}},"turnPointer":{{turnPointer}},
             "closedTopCard":{{closedTopCard}},"openCard":{{openCard}},"playerCards":[{{string.Join(",", playerCards)}}],
             "playerNames":[{{string.Join(",", names)}}],"allPlayersCards":[{{string.Join(",", presence.Select(row => "[" + string.Join(",", row) + "]"))}}],
             "isTolvo":{{isTolvo}},"turnRecorder":[{{recorder}}]{{(ready is null ? "" : ",\"playersReadyStatus\":[" + string.Join(",", ready) + "]")}}}
            """;
    }

    /// <summary>A game-over "rag": totals and names by server seat.</summary>
    public static string GameOver(int[] totals, string[] names) =>
        $$"""{"subState":3,"finalTotals":[{{string.Join(",", totals)}}],"playerNames":[{{string.Join(",", names.Select(n => "\"" + n + "\""))}}]}""";

    /// <summary>A "playerLeft" of a match.</summary>
    public static string Left(int index, int newIndex, int turnPointer = 0, int subState = 1, int[]? ready = null, int removeTolvo = 0, string turnRecorder = "-1", bool wlpt = false, int closedTopCard = 30, int openCard = 31) =>
        $$"""
            {"leftWhat":2,"index":{{index}},"newIndex":{{newIndex}},"turnPointer":{{turnPointer}},"subState":{{subState}},
             "playersReadyStatus":[{{string.Join(",", ready ?? [])}}],"removeTolvo":{{removeTolvo}},"turnRecorder":"{{turnRecorder}}",
             "wlpt":{{(wlpt ? "true" : "false")}},"closedTopCard":{{closedTopCard}},"openCard":{{openCard}}}
            """;
}
