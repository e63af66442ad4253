using System.Text.Json.Nodes;

namespace Tolvo.Server.Tests.Cluster;

/// <summary>
/// One event a seat received, with the number of the connection it came on (the first is 1), or
/// one it sent (<see cref="Sent"/>), kept to read beside the server's logs.
/// </summary>
internal sealed record SeatEvent(int Connection, string Event, JsonObject? Payload)
{
    /// <summary>Whether the seat sent this event rather than received it.</summary>
    public bool Sent { get; init; }

    /// <summary>When it was received or sent.</summary>
    public DateTime At { get; init; } = DateTime.UtcNow;

    /// <summary>Restores (new connections and puts back) before this event in its game; set by the audit.</summary>
    public int Stretch { get; init; }

    public bool IsMove => !Sent && Event == "playerMove" && Payload is not null;

    /// <summary>The last move of a game, or a restore at the score table.</summary>
    public bool IsGameEnd =>
        (IsMove && Payload!["gameEnd"]?.GetValue<bool>() == true)
        || (!Sent && Event == "rag" && Payload?["subState"]?.GetValue<int>() == 3);

    /// <summary>One line: time, connection, direction, event and payload.</summary>
    public override string ToString() =>
        $"{At:HH:mm:ss.fff} #{Connection} {(Sent ? "sent" : "got ")} {Event} {Payload?.ToJsonString() ?? ""}";

    /// <summary>
    /// What every seat is told alike of a move (not its own cards or whose it is): two seats that
    /// saw the same move have the same key, and two moves of one game practically never do.
    /// </summary>
    public string MoveKey => IsMove
        ? string.Join('|', new[] { "turnPointer", "move", "changeTurn", "nextTurn", "openCard", "closedTopCard", "reshuffle", "burnCards", "gameEnd" }
            .Select(k => Payload![k]?.ToJsonString() ?? "-"))
        : "";
}
