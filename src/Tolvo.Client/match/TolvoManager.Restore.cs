using Project.Networking;

namespace Project.Managers;

/// <summary>A match's recovery ("rag"), through <see cref="TableRestore"/>.</summary>
public sealed partial class TolvoManager
{
    public const int SUB_STATE_PLAY = 1;
    public const int SUB_STATE_READY = 2;
    public const int SUB_STATE_GAME_OVER = 3;
    public const int SUB_STATE_CALLED = 4;

    /// <summary>What the last restore brought that <see cref="gameStartData"/> does not hold.</summary>
    public Reassign reassign = new();

    private TableRestore? tableRestore;

    private TableRestore Restore => tableRestore ??= new TableRestore(this);

    /// <summary>"rag": rebuilds the table from the restore message.</summary>
    public void OnReassignedGame(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);

        // A payload that lacks a field the restore reads aborts here, before the table is touched,
        // not half-way through a rebuild.
        TablePayloads.CheckRestore(received.data);
        Trust.Laid();
        var run = StartCoroutine(Restore.Run(received));
        Sequencer.RestoreBegan(() => run.isDone);
    }

    internal CardManager? Selection => cardManager ??= FindObjectOfType<CardManager>();

    internal static bool IsSeat(int seat, int noOfPlayers) => seat >= 0 && seat < noOfPlayers;

    internal static bool IsSeating(int noOfPlayers, int playerIndex) =>
        noOfPlayers is >= 2 and <= MAX_SEATS && IsSeat(playerIndex, noOfPlayers);
}
