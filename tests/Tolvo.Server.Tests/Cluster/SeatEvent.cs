using System.Text.Json.Nodes;

namespace Tolvo.Server.Tests.Cluster;

/// <summary>One event a seat received, with the number of the connection it came on (the first is 1).</summary>
internal sealed record SeatEvent(int Connection, string Event, JsonObject? Payload)
{
    /// <summary>Restores (new connections and puts back) before this event in its game; set by the audit.</summary>
    public int Stretch { get; init; }

    public bool IsMove => Event == "playerMove" && Payload is not null;

    /// <summary>The last move of a game, or a restore at the score table.</summary>
    public bool IsGameEnd =>
        (IsMove && Payload!["gameEnd"]?.GetValue<bool>() == true)
        || (Event == "rag" && Payload?["subState"]?.GetValue<int>() == 3);

    /// <summary>
    /// What every seat is told alike of a move (not its own cards or whose it is): two seats that
    /// saw the same move have the same key, and two moves of one game practically never do.
    /// </summary>
    public string MoveKey => IsMove
        ? string.Join('|', new[] { "turnPointer", "move", "changeTurn", "nextTurn", "openCard", "closedTopCard", "reshuffle", "burnCards", "gameEnd" }
            .Select(k => Payload![k]?.ToJsonString() ?? "-"))
        : "";
}
