using Project.Networking;
using Tolvo.Engine;
using static Project.Networking.PayloadReader;

namespace Project.Managers;

/// <summary>"playerDisconnected" and "playerRejoin": the model hears them, and the seat's mark (<see cref="ConnectionMarks"/>) follows.</summary>
public sealed partial class TolvoManager
{
    public const int BAD_CONNECTION_CHILD = 7;

    private ConnectionMarks? connectionMarks;

    internal ConnectionMarks Marks => connectionMarks ??= new ConnectionMarks(this);

    /// <summary>"playerDisconnected": marks that player's seat.</summary>
    public void OnPlayerInternetIssue(SocketIOEvent received) => HeardConnection(received, true);

    /// <summary>"playerRejoin": clears that player's mark.</summary>
    public void OnPlayerRejoin(SocketIOEvent received) => HeardConnection(received, false);

    /// <summary>Whether server seat <paramref name="seat"/> is known to have a bad connection.</summary>
    public bool HasBadConnection(int seat) => Marks.IsBad(seat);

    internal void ShowConnectionMark(Transform zone, int seat) => Marks.Show(zone, seat);

    private void HeardConnection(SocketIOEvent received, bool bad)
    {
        ArgumentNullException.ThrowIfNull(received);
        var seat = ReadInt(received.data, "index");
        if (Model.Phase != TablePhase.NoTable)
        {
            Heard(Model.ApplyConnection(seat, bad), bad ? "playerDisconnected" : "playerRejoin");
        }

        Marks.Set(seat, bad);
    }
}
