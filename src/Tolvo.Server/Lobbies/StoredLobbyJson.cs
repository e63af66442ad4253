using System.Text.Json.Serialization;

namespace Tolvo.Server.Lobbies;

/// <summary>
/// The stored lobby's JSON written by generated code rather than by reflection: written after
/// every accepted command. The options are the defaults, so the text is the one it always was.
/// </summary>
[JsonSerializable(typeof(LobbyState))]
internal sealed partial class StoredLobbyJson : JsonSerializerContext;
