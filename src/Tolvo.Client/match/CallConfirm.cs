using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Storage;

namespace Project.Managers;

/// <summary>
/// The call asks first: "Call Tolvo? Everyone else gets one more turn." with Call and Cancel,
/// unless the player has turned the question off. The dialog closes by itself as soon as the call
/// is no longer the player's to make (the turn has passed, a restore has laid the table again, the
/// line is down).
/// </summary>
public sealed class CallConfirm : Component
{
    public const string QUESTION = "Call Tolvo? Everyone else gets one more turn.";

    public TolvoManager? table;
    public LineWatch? lineWatch;

    /// <summary>The dialog's layer; this component lives on it.</summary>
    public GameObject? dialog;

    /// <summary>Whether the call asks first now.</summary>
    public static bool Asks => PlayerPrefs.GetInt(PlayerPrefKeys.CONFIRM_CALL, 1) != 0;

    public bool IsOpen => dialog is { activeSelf: true };

    /// <summary>The call button: asks, or calls at once when the question is turned off.</summary>
    public void Ask()
    {
        if (!CallIsOpen())
        {
            return;
        }

        if (!Asks)
        {
            table!.OnTolvoClicked();
            return;
        }

        dialog?.SetActive(true);
    }

    /// <summary>The dialog's Call.</summary>
    public void OnCall()
    {
        Close();
        if (CallIsOpen())
        {
            table!.OnTolvoClicked();
        }
    }

    /// <summary>Calls, and from now on the call button calls at once.</summary>
    public void OnCallAndStopAsking()
    {
        PlayerPrefs.SetInt(PlayerPrefKeys.CONFIRM_CALL, 0);
        OnCall();
    }

    /// <summary>The dialog's Cancel: nothing is sent and the turn goes on.</summary>
    public void OnCancel() => Close();

    protected override void Update()
    {
        if (IsOpen && !CallIsOpen())
        {
            Close();
        }
    }

    private void Close()
    {
        if (IsOpen)
        {
            dialog!.SetActive(false);
        }
    }

    /// <summary>The call is the local player's to make: their turn, the call button up (it goes at the first tap of a step), no call made, the line up.</summary>
    private bool CallIsOpen() =>
        table is not null && TolvoManager.whoseTurn == table.gameStartData.playerIndex && TolvoManager.tolvoIndex == -1 &&
        table.tolvoButton is { activeSelf: true } && lineWatch is not { Locked: true };
}
