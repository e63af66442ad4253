using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Protocol;

namespace Project.Managers;

/// <summary>Leaving the table: the quit dialog, the way back to the main menu, the Escape key, and the notice that the only opponent has quit.</summary>
internal sealed class QuitDialog(TolvoManager table)
{
    private bool quitting;

    /// <summary>Asks whether to leave the table, with the hint for the table or the score table.</summary>
    public void Open()
    {
        table.blurBackground?.SetActive(true);
        table.quitModal?.SetActive(true);
        if (table.quitModal is { transform.childCount: > 2 })
        {
            TolvoManager.SetText(table.quitModal.transform.GetChild(2), ScoresShown ? TolvoManager.LEAVE_SCORES_HINT : TolvoManager.LEAVE_HINT);
        }
    }

    /// <summary>The dialog's no.</summary>
    public void Close()
    {
        // The score table sits on the same dim layer; it stays dimmed under the panel.
        if (!ScoresShown)
        {
            table.blurBackground?.SetActive(false);
        }

        table.quitModal?.SetActive(false);
    }

    /// <summary>The dialog's yes: back to the main menu; the server hears of it once the menu has loaded.</summary>
    public void Leave()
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
            if (table.SocketReference is { IsConnected: false })
            {
                NetworkClient.OweLeave(Events.GameQuit);
            }
            else
            {
                table.SendToServer(Events.GameQuit);
            }

            loader.UnLoadLevel(SceneList.GAME);
        }, false);
    }

    /// <summary>Escape closes the call's question first, then opens the dialog or closes it while it offers to stay.</summary>
    public void OnEscape()
    {
        if (table.quitModal is null)
        {
            return;
        }

        if (table.callConfirm is { IsOpen: true })
        {
            table.callConfirm.OnCancel();
            return;
        }

        if (!table.quitModal.activeSelf)
        {
            Open();
        }
        else if (NoButton is { activeSelf: true })
        {
            // Only while the dialog offers to stay: after an opponent has quit, leaving is the only way on.
            Close();
        }
    }

    /// <summary>Two players: the match is over for the one left, whose only way on is to quit.</summary>
    public void ShowOpponentQuit()
    {
        table.blurBackground?.SetActive(true);

        // The notice takes the score table's place: its buttons would offer a game that cannot come.
        table.gameOver?.SetActive(false);
        table.callConfirm?.OnCancel();
        if (table.quitModal is null)
        {
            return;
        }

        table.quitModal.SetActive(true);
        var dialog = table.quitModal.transform;
        TolvoManager.SetText(dialog.GetChild(0), TolvoManager.OPPONENT_QUIT_MESSAGE);
        var buttons = dialog.GetChild(1);
        buttons.GetChild(0).gameObject.SetActive(false);
        TolvoManager.SetText(buttons.GetChild(1).GetChild(0), "Quit");
        dialog.GetChild(2).gameObject.SetActive(false);
    }

    private bool ScoresShown => table.gameOver is { activeSelf: true };

    private GameObject? NoButton =>
        table.quitModal is { } modal && modal.transform.childCount > 1 && modal.transform.GetChild(1).childCount > 0
            ? modal.transform.GetChild(1).GetChild(0).gameObject
            : null;
}
