namespace Project.Managers;

/// <summary>Seats around a table seen from one of them: the local player sits at local seat 0, the others follow in server order.</summary>
public static class SeatRing
{
    /// <summary>The local seat of <paramref name="serverSeat"/> seen from <paramref name="ownSeat"/> at a table of <paramref name="seats"/>.</summary>
    public static int Local(int serverSeat, int ownSeat, int seats)
    {
        var offset = serverSeat - ownSeat;
        return offset < 0 ? offset + seats : offset;
    }

    /// <summary>The server seat of <paramref name="localSeat"/> seen from <paramref name="ownSeat"/> at a table of <paramref name="seats"/>.</summary>
    public static int Server(int localSeat, int ownSeat, int seats)
    {
        var seat = localSeat + ownSeat;
        return seat >= seats ? seat - seats : seat;
    }
}
