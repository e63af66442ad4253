namespace Project.Managers;

/// <summary>The menu's subscription to the connection's entry refusals.</summary>
public sealed partial class MenuManager
{
    private void SubscribeHooks()
    {
        if (subscribed)
        {
            return;
        }

        subscribed = true;
    }

    private void UnsubscribeHooks() => subscribed = false;
}
