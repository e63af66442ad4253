using Tolvo.Engine;

namespace Project.Managers;

/// <summary>Finds the server connection of the running game for the screens that send requests.</summary>
public static class ServerLink
{
    /// <summary>The connection: the one set for this game (a test's stand-in), else none yet.</summary>
    public static IServerLink? Find() => Game.Current.GetState<Slot>().link;

    /// <summary>Puts a stand-in connection in place for this game.</summary>
    public static void Use(IServerLink link) => Game.Current.GetState<Slot>().link = link;

    private sealed class Slot
    {
        public IServerLink? link;
    }
}
