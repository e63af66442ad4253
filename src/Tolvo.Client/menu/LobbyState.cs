using Tolvo.Engine;

namespace Project.Managers;

/// <summary>Stand-in for the connection's record of the stage reached last, until the connection keeps it.</summary>
internal static class LobbyState
{
    public static string LatestGameState
    {
        get => Game.Current.GetState<Slot>().value;
        set => Game.Current.GetState<Slot>().value = value;
    }

    private sealed class Slot
    {
        public string value = "";
    }
}
