using Tolvo.Engine;

namespace Project.Networking;

/// <summary>Finds the server connection of the running game for the screens that send requests.</summary>
public static class ServerLink
{
    /// <summary>The connection: the one set for this game (a test's stand-in), else the one in the loaded scenes.</summary>
    public static IServerLink? Find() => Game.Current.GetState<Slot>().link ?? Component.FindObjectOfType<IServerLink>();

    /// <summary>
    /// Sends through the cached connection, finding it first when the cache is empty. With no
    /// connection at all the request is dropped with an error line.
    /// </summary>
    public static void Send(ref IServerLink? cache, string eventName, object? record = null)
    {
        var link = cache ??= Find();
        if (link is null)
        {
            Debug.LogError("No server connection to send " + eventName + " with.");
            return;
        }

        if (record is null)
        {
            link.Send(eventName);
        }
        else
        {
            link.Send(eventName, record);
        }
    }

    /// <summary>Puts a stand-in connection in place for this game.</summary>
    public static void Use(IServerLink link) => Game.Current.GetState<Slot>().link = link;

    private sealed class Slot
    {
        public IServerLink? link;
    }
}
