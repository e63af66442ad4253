namespace Project.Managers;

/// <summary>
/// The class-level state that the table manager, the card selection and the replay share, kept
/// once per running game so that several games can run side by side in one process.
/// </summary>
internal sealed class TableState
{
    public int whoseTurn;
    public int hasPower;
    public int tolvoIndex = -1;
    public string moveCode = "";
    public bool playerTurnLocal;
}
