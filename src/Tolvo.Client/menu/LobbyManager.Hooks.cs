/*
 * Ties the lobby's server event handlers to the component's lifetime: Awake attaches them and
 * OnDestroy detaches them.
 */
using Project.Networking;

namespace Project.Managers;

/// <summary>The lobby's subscriptions to the connection's hooks.</summary>
public sealed partial class LobbyManager
{
    private void SubscribeHooks()
    {
        NetworkClient.OnLobbyJoining += OnLobbyJoining;
        NetworkClient.OnNewPlayerJoined += OnNewPlayerJoin;
        NetworkClient.PlayerLeft += OnPlayerLeft;
        NetworkClient.PlayerRejoin += OnPlayerRejoin;
    }

    /// <summary>
    /// Must mirror the subscriptions one for one: a handler left attached would keep the destroyed
    /// lobby reachable and still run on later events.
    /// </summary>
    private void UnsubscribeHooks()
    {
        NetworkClient.OnLobbyJoining -= OnLobbyJoining;
        NetworkClient.OnNewPlayerJoined -= OnNewPlayerJoin;
        NetworkClient.PlayerLeft -= OnPlayerLeft;
        NetworkClient.PlayerRejoin -= OnPlayerRejoin;
    }
}
