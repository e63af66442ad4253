using Tolvo.Engine;

namespace Project.Managers;

/// <summary>
/// The bad-connection mark (child 7 of a zone). The seats with a bad connection are remembered,
/// so that a mark survives the table being rebuilt; a mark that arrives during the deal waits for
/// its zone, and one that arrives in the new numbering while a departure still waits to renumber
/// the seats lands on the right zone.
/// </summary>
internal sealed class ConnectionMarks(TolvoManager table)
{
    private readonly HashSet<int> badSeats = [];
    private readonly Queue<(int Seat, bool Bad)> heldForDeparture = new();

    /// <summary>Whether server seat <paramref name="seat"/> is known to have a bad connection.</summary>
    public bool IsBad(int seat) => badSeats.Contains(seat);

    /// <summary>The server's word that <paramref name="seat"/> lost its line, or is back.</summary>
    public void Set(int seat, bool bad)
    {
        if (table.Sequencer.DeparturesWaiting > 0)
        {
            // The server numbers seats after the departure already; the table does so only once it has renumbered.
            heldForDeparture.Enqueue((seat, bad));
            return;
        }

        table.WhenDealt(() => Apply(seat, bad));
    }

    private void Apply(int seat, bool bad)
    {
        var seats = table.gameStartData.noOfPlayers;
        if (seat < 0 || (seats > 0 && seat >= seats))
        {
            Debug.LogErrorFormat("Connection mark for seat {0} dropped: the table has no such seat", seat);
            return;
        }

        if (bad)
        {
            badSeats.Add(seat);
        }
        else
        {
            badSeats.Remove(seat);
        }

        // Without a table yet the seat is remembered and marked when a restore builds it.
        if (table.ZoneOfSeat(seat) is { } zone)
        {
            Show(zone, seat);
        }
    }

    /// <summary>Shows or hides the mark on <paramref name="zone"/> as the seat's connection is known.</summary>
    public void Show(Transform zone, int seat)
    {
        if (zone.childCount > TolvoManager.BAD_CONNECTION_CHILD)
        {
            zone.GetChild(TolvoManager.BAD_CONNECTION_CHILD).gameObject.SetActive(badSeats.Contains(seat));
        }
    }

    /// <summary>Keeps the marks of seats that the same players still hold after a restore; without a table before, every mark of a seat that exists.</summary>
    public void Retain(string[] before, string[] after) =>
        badSeats.RemoveWhere(seat => seat >= after.Length || (before.Length > 0 && (seat >= before.Length || before[seat] != after[seat])));

    /// <summary>The marks' seats after <paramref name="leaver"/> has gone: the seats above move down one.</summary>
    public void Renumber(int leaver)
    {
        var kept = badSeats.Where(seat => seat != leaver).Select(seat => ShownTable.Renumbered(seat, leaver)).ToList();
        badSeats.Clear();
        badSeats.UnionWith(kept);
    }

    /// <summary>The marks that arrived while the departures were waiting, now that the seats are renumbered.</summary>
    public void ReleaseHeld()
    {
        while (table.Sequencer.DeparturesWaiting == 0 && heldForDeparture.Count > 0)
        {
            var (seat, bad) = heldForDeparture.Dequeue();
            Set(seat, bad);
        }
    }
}
