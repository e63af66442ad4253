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

    /// <summary>Own moves sent whose answer has not come back yet.</summary>
    public int Unanswered { get; private set; }

    /// <summary>The local player has sent a move.</summary>
    public void Sent() => Unanswered++;

    /// <summary>A "playerMove" has come: an own answer settles the oldest own move; another's settles them all.</summary>
    public void Answered(bool othersMove) => Unanswered = othersMove ? 0 : Math.Max(0, Unanswered - 1);

    /// <summary>
    /// A departure is about to renumber the seats from <paramref name="oldSeat"/> to <paramref name="newSeat"/>.
    /// Own moves still unanswered carry the old number as their turn, which the server, already
    /// renumbered, refuses: the table shows steps the server never took.
    /// </summary>
    public void Renumbering(int oldSeat, int newSeat)
    {
        if (Unanswered > 0 && oldSeat != newSeat)
        {
            Lost($"{Unanswered} own move(s) crossed a departure that renumbered seat {oldSeat} to {newSeat}");
        }
    }

    /// <summary>A restore or a new game has laid the table as the server has it.</summary>
    public void Laid()
    {
        RebuildAsked = false;
        Unanswered = 0;
    }
}
