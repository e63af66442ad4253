using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Protocol;

namespace Project.Managers;

/// <summary>Leaving the table: the quit dialog, the way back to the main menu, and the Escape key.</summary>
public sealed partial class TolvoManager
{
    private bool quitting;

    public const string LEAVE_HINT = "The game goes on without you.";
    public const string LEAVE_SCORES_HINT = "The others can play again without you.";

    /// <summary>The call's question, which Escape closes first.</summary>
    public CallConfirm? callConfirm;

    /// <summary>The back button, and "Leave Table" on the score table: asks whether to leave the table.</summary>
    public void OnBackButton()
    {
        blurBackground?.SetActive(true);
        quitModal?.SetActive(true);
        if (quitModal is { transform.childCount: > 2 })
        {
            SetText(quitModal.transform.GetChild(2), gameOver is { activeSelf: true } ? LEAVE_SCORES_HINT : LEAVE_HINT);
        }
    }

    /// <summary>The quit dialog's no.</summary>
    public void OnQuitNo()
    {
        // The score table sits on the same dim layer; it stays dimmed under the panel.
        if (gameOver is not { activeSelf: true })
        {
            blurBackground?.SetActive(false);
        }

        quitModal?.SetActive(false);
    }

    /// <summary>The quit dialog's yes: back to the main menu; the server hears of it once the menu has loaded.</summary>
    public void OnGameQuit()
    {
        var loader = SceneManagementManager.Instance;
        if (quitting || loader is null)
        {
            return;
        }

        // A second press while the menu loads would load a second menu.
        quitting = true;
        loader.LoadLevel(SceneList.MAIN_MENU, _ =>
        {
            if (SocketReference is { IsConnected: false })
            {
                NetworkClient.OweLeave(Events.GameQuit);
            }
            else
            {
                SendToServer(Events.GameQuit);
            }

            loader.UnLoadLevel(SceneList.GAME);
        }, false);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || quitModal is null)
        {
            return;
        }

        if (callConfirm is { IsOpen: true })
        {
            callConfirm.OnCancel();
            return;
        }

        if (!quitModal.activeSelf)
        {
            OnBackButton();
        }
        else if (QuitNoButton is { activeSelf: true })
        {
            // Only while the dialog offers to stay: after an opponent has quit, leaving is the only way on.
            OnQuitNo();
        }
    }

    private GameObject? QuitNoButton =>
        quitModal is { } modal && modal.transform.childCount > 1 && modal.transform.GetChild(1).childCount > 0
            ? modal.transform.GetChild(1).GetChild(0).gameObject
            : null;
}
