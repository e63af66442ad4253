namespace Tolvo.Server.Players;

/// <summary>One event for a player's session on another silo, its payload already written as the wire's JSON.</summary>
[GenerateSerializer, Immutable]
internal sealed record RemoteFrame([property: Id(0)] string Gid, [property: Id(1)] string Event, [property: Id(2)] byte[] Payload);
