using System.Collections;
using Project.Networking;

namespace Project.Managers;

/// <summary>The local player's last turn cleared off the table.</summary>
public sealed partial class TolvoManager
{
    /// <summary>What the local player's last turn left on screen belongs to cards that are gone.</summary>
    internal void ResetTurnOnTable()
    {
        AbandonReplays();
        hasPower = 0;
        CardManager.playerTurnLocal = false;
        powerUI?.SetActive(false);
        tolvoButton?.SetActive(false);
        burnButton?.SetActive(false);
        Selection?.ForgetTurn();
    }
}
