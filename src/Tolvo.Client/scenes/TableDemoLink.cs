using Project.Networking;
using Tolvo.Engine;
using Tolvo.Engine.Json;

namespace Project.Scenes;

/// <summary>
/// The demo table's stand-in for the server: it logs what the table sends and answers the two
/// requests that move the table on by themselves (ready, play again) the way the server would.
/// </summary>
internal sealed class TableDemoLink(TableDemoDriver driver) : IServerLink
{
    /// <summary>The demo's line; the offline stage cuts it.</summary>
    public bool IsConnected { get; set; } = true;

    public void Send(string eventName)
    {
        Debug.Log("Demo table sent " + eventName);
        driver.OnSent(eventName);
    }

    public void Send(string eventName, object record) => Debug.Log("Demo table sent " + eventName + " " + JsonUtility.ToJson(record));

    /// <summary>The demo has no server whose restore could lay the table anew.</summary>
    public void Reconnect(string reason) => Debug.Log("Demo table would reconnect: " + reason);
}
