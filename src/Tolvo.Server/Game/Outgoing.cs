using System.Text.Json.Nodes;

namespace Tolvo.Server.Game;

/// <summary>One message for one seat of the match: the event name and its payload (null for none).</summary>
public sealed record Outgoing(int Seat, string Event, JsonObject? Payload);
