/*
 * Ties the menu's toast handlers to NetworkClient's static events from OnlineReady until
 * OnDestroy.
 */
using Project.Networking;

namespace Project.Managers;

/// <summary>The menu's subscription to the connection's entry refusals and lost games.</summary>
public sealed partial class MenuManager
{
    private void SubscribeHooks()
    {
        // Awake and the load callback can both get here; subscribing twice would show each toast
        // twice.
        if (subscribed)
        {
            return;
        }

        subscribed = true;
        NetworkClient.OnLobbyEntryDenied += OnLobbyEntryDenied;
        NetworkClient.GameNotFound += OnGameNotFound;
    }

    private void UnsubscribeHooks()
    {
        // Still false if the menu is destroyed before OnlineReady ran.
        if (!subscribed)
        {
            return;
        }

        subscribed = false;
        NetworkClient.OnLobbyEntryDenied -= OnLobbyEntryDenied;
        NetworkClient.GameNotFound -= OnGameNotFound;
    }
}
