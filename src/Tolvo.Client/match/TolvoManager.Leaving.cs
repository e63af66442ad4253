using Tolvo.Engine;

namespace Project.Managers;

/// <summary>Leaving the table, through <see cref="QuitDialog"/>.</summary>
public sealed partial class TolvoManager
{
    public const string LEAVE_HINT = "The game goes on without you.";
    public const string LEAVE_SCORES_HINT = "The others can play again without you.";
    public const string OPPONENT_QUIT_MESSAGE = "Aargh! Your opponent has quit the game.";

    /// <summary>The call's question, which Escape closes first.</summary>
    public CallConfirm? callConfirm;

    private QuitDialog? quitDialog;

    internal QuitDialog Quit => quitDialog ??= new QuitDialog(this);

    /// <summary>The back button, and "Leave Table" on the score table: asks whether to leave the table.</summary>
    public void OnBackButton() => Quit.Open();

    /// <summary>The quit dialog's no.</summary>
    public void OnQuitNo() => Quit.Close();

    /// <summary>The quit dialog's yes: back to the main menu; the server hears of it once the menu has loaded.</summary>
    public void OnGameQuit() => Quit.Leave();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Quit.OnEscape();
        }
    }
}
