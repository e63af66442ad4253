using Project.Networking;
using Tolvo.Engine;
using static Project.Networking.PayloadReader;

namespace Project.Managers;

/// <summary>
/// The bad-connection mark (child 7 of a zone). The table remembers which seats have a bad
/// connection, so that a mark survives the table being rebuilt; a mark that arrives during the
/// deal waits for its zone, and one that arrives in the new numbering while a departure still
/// waits to renumber the seats lands on the right zone.
/// </summary>
public sealed partial class TolvoManager
{
    public const int BAD_CONNECTION_CHILD = 7;

    private readonly HashSet<int> badConnectionSeats = [];
    private readonly Queue<(int Seat, bool Bad)> marksHeldForDeparture = new();

    /// <summary>"playerDisconnected": marks that player's seat.</summary>
    public void OnPlayerInternetIssue(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        var seat = ReadInt(received.data, "index");
        HeardConnection(seat, true);
        SetConnectionMark(seat, true);
    }

    /// <summary>"playerRejoin": clears that player's mark.</summary>
    public void OnPlayerRejoin(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        var seat = ReadInt(received.data, "index");
        HeardConnection(seat, false);
        SetConnectionMark(seat, false);
    }

    /// <summary>Whether server seat <paramref name="seat"/> is known to have a bad connection.</summary>
    public bool HasBadConnection(int seat) => badConnectionSeats.Contains(seat);

    private void HeardConnection(int seat, bool bad)
    {
        if (Model.Phase != TablePhase.NoTable)
        {
            Heard(Model.ApplyConnection(seat, bad), bad ? "playerDisconnected" : "playerRejoin");
        }
    }

    private void SetConnectionMark(int seat, bool bad)
    {

        if (Sequencer.DeparturesWaiting > 0)
        {
            // The server numbers seats after the departure already; the table does so only once it has renumbered.
            marksHeldForDeparture.Enqueue((seat, bad));
            return;
        }

        WhenDealt(() => ApplyConnectionMark(seat, bad));
    }

    private void ApplyConnectionMark(int seat, bool bad)
    {
        if (seat < 0 || (gameStartData.noOfPlayers > 0 && seat >= gameStartData.noOfPlayers))
        {
            Debug.LogErrorFormat("Connection mark for seat {0} dropped: the table has no such seat", seat);
            return;
        }

        if (bad)
        {
            badConnectionSeats.Add(seat);
        }
        else
        {
            badConnectionSeats.Remove(seat);
        }

        // Without a table yet the seat is remembered and marked when a restore builds it.
        if (ZoneOfSeat(seat) is { } zone)
        {
            ShowConnectionMark(zone, seat);
        }
    }

    /// <summary>Shows or hides the mark on <paramref name="zone"/> as the seat's connection is known.</summary>
    internal void ShowConnectionMark(Transform zone, int seat)
    {
        if (zone.childCount > BAD_CONNECTION_CHILD)
        {
            zone.GetChild(BAD_CONNECTION_CHILD).gameObject.SetActive(badConnectionSeats.Contains(seat));
        }
    }

    /// <summary>Keeps the marks of seats that the same players still hold after a restore; without a table before, every mark of a seat that exists.</summary>
    private void RetainConnectionMarks(string[] before, string[] after) =>
        badConnectionSeats.RemoveWhere(seat => seat >= after.Length || (before.Length > 0 && (seat >= before.Length || before[seat] != after[seat])));

    /// <summary>The marks' seats after <paramref name="leaver"/> has gone: the seats above move down one.</summary>
    private void RenumberConnectionMarks(int leaver)
    {
        var kept = badConnectionSeats.Where(seat => seat != leaver).Select(seat => Renumbered(seat, leaver)).ToList();
        badConnectionSeats.Clear();
        badConnectionSeats.UnionWith(kept);
    }

    /// <summary>The marks that arrived while the departures were waiting, now that the seats are renumbered.</summary>
    private void ReleaseHeldMarks()
    {
        while (Sequencer.DeparturesWaiting == 0 && marksHeldForDeparture.Count > 0)
        {
            var (seat, bad) = marksHeldForDeparture.Dequeue();
            SetConnectionMark(seat, bad);
        }
    }
}
