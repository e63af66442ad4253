namespace Project.Managers;

/// <summary>The lobby's subscriptions to the connection's hooks.</summary>
public sealed partial class LobbyManager
{
    private void SubscribeHooks()
    {
    }

    private void UnsubscribeHooks()
    {
    }
}
