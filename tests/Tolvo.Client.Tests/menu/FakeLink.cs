using Project.Networking;
using Tolvo.Engine.Json;

namespace Tolvo.Client.Tests.menu;

/// <summary>A connection that records what the screens send.</summary>
internal sealed class FakeLink : IServerLink
{
    public List<(string Event, string? Json)> Sent { get; } = [];

    public bool IsConnected { get; set; } = true;

    public void Send(string eventName) => Sent.Add((eventName, null));

    public void Send(string eventName, object record) => Sent.Add((eventName, JsonUtility.ToJson(record)));

    public string[] Events => [.. Sent.Select(s => s.Event)];

    /// <summary>Why the screens asked for the line to be dropped and made again, in order.</summary>
    public List<string> Reconnects { get; } = [];

    public void Reconnect(string reason) => Reconnects.Add(reason);

    /// <summary>The payload of the only event of this name.</summary>
    public JsonValue Single(string eventName) => JsonValue.Parse(Sent.Single(s => s.Event == eventName).Json!);
}
