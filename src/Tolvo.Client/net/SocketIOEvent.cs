using Tolvo.Engine.Json;

namespace Project.Networking;

/// <summary>A received server event: its name and its payload (JSON null when it carries none).</summary>
public sealed record SocketIOEvent(string name, JsonValue data);
