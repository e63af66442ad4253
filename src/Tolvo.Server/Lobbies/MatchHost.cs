using System.Text.Json.Nodes;

namespace Tolvo.Server.Lobbies;

/// <summary>Hosts the rules core's match for a lobby. Every call comes under the lobby's lock.</summary>
internal sealed class MatchHost(Lobby lobby) : IDisposable
{
    public void Start() => _ = lobby;

    public void Handle(int seat, string eventName, JsonNode? payload) { }

    public void Leave(int seat) => lobby.DropSeat(seat);

    public JsonObject Restore(int seat) => new() { ["subState"] = seat };

    public string Describe() => "";

    public void Dispose() { }
}
