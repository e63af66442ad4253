using Project.Networking;

namespace Project.Managers;

/// <summary>"playerLeft": the model hears it first, then <see cref="DepartureRun"/> shows it.</summary>
public sealed partial class TolvoManager
{
    /// <summary>"playerLeft" with "leftWhat" 2: a player has left the match.</summary>
    public void OnPlayerLeft(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);

        // A payload that lacks a field the departure reads aborts here, before any seat is renumbered,
        // not half-way with the turn given to nobody.
        var departure = TablePayloads.ReadDeparture(received.data, gameStartData.noOfPlayers, gameOver is { activeSelf: true }, tolvoIndex);
        if (IsSeat(departure.Leaver, gameStartData.noOfPlayers))
        {
            // A seat the table does not have is dropped, and told, by the departure itself.
            Heard(Model.ApplyDeparture(departure), "playerLeft");
        }

        StartCoroutine(new DepartureRun(this).Run(received));
    }
}
