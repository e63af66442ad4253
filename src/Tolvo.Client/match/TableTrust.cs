using Project.Networking;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>
/// What the table does once it no longer matches the server's match (a move names a card it does
/// not have, or the model contradicts the server): it drops the line, and the restore the server
/// sends on the reconnection lays the table anew. Once until that restore or a new game has come,
/// so a fault that comes back cannot make the table reconnect again and again.
/// </summary>
internal sealed class TableTrust(TolvoManager table)
{
    /// <summary>A rebuild has been asked for and its restore has not come yet.</summary>
    public bool RebuildAsked { get; private set; }

    /// <summary>The table cannot be trusted any more, for <paramref name="why"/>.</summary>
    public void Lost(string why)
    {
        // A line already down brings the restore by itself once it is back.
        if (RebuildAsked || table.SocketReference is not { IsConnected: true } link)
        {
            return;
        }

        RebuildAsked = true;
        Debug.LogWarning($"The table no longer matches the server ({why}); reconnecting for the server's restore");
        link.Reconnect("the table is laid anew");
    }

    /// <summary>A restore or a new game has laid the table as the server has it.</summary>
    public void Laid() => RebuildAsked = false;
}
