using Project.Networking;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Managers;

/// <summary>
/// The line under the table that is always true to it: what the local player may do now, or whose
/// turn it is and what they are doing; above it, what the last move of another player was; for a
/// moment after a tap that did nothing, why. Every move told also goes into <see cref="history"/>.
/// </summary>
public sealed class StatusLine : Component
{
    /// <summary>Seconds a refusal stays in the line before the state's text comes back.</summary>
    public const float REFUSAL_SECONDS = 3f;

    public TolvoManager? table;
    public CardManager? selection;

    /// <summary>The panel that holds both labels; hidden while there is nothing to say.</summary>
    public GameObject? panel;

    /// <summary>What to do now, or a refusal.</summary>
    public Text? status;

    /// <summary>What just happened.</summary>
    public Text? lastMove;

    /// <summary>The game's moves, told.</summary>
    public MoveHistory history = new();

    public Color statusColour = Color.white;
    public Color refusalColour = Color.white;

    private TableReader.Key? key;
    private string? keyDoing;
    private bool keyRefusing;
    private bool keyOffline;
    private bool keyScoresUp;
    private TapRefusal refusal;
    private float refusalEnds;
    private int doingSeat = -1;
    private string? doing;
    private bool wasDealing;

    // Start, not Awake: the scene sets the references after the component is made.
    protected override void Start()
    {
        if (table is not null)
        {
            table.MoveReplaying += OnMoveReplaying;
        }

        if (selection is not null)
        {
            selection.Refused += OnRefused;
        }
    }

    protected override void OnDestroy()
    {
        if (table is not null)
        {
            table.MoveReplaying -= OnMoveReplaying;
        }

        if (selection is not null)
        {
            selection.Refused -= OnRefused;
        }
    }

    /// <summary>The table as the line reads it now.</summary>
    public TableReading Reading => TableReader.Read(table!, DoingNow);

    private string? DoingNow => doingSeat == TolvoManager.whoseTurn ? doing : null;

    protected override void Update()
    {
        if (table is null)
        {
            return;
        }

        NoticeNewGame();
        var now = TableReader.KeyOf(table);
        var refusing = refusal != TapRefusal.None && Time.time < refusalEnds;
        if (!refusing)
        {
            refusal = TapRefusal.None;
        }

        // The text is made again only when something it depends on has changed.
        var doingNow = DoingNow;
        var offline = selection?.lineWatch is { Locked: true };
        // The score table lies over the line, and the line is wider than it: it hides behind it.
        var scoresUp = table.gameOver is { activeSelf: true };
        if (key is { } last && last.Equals(now) && ReferenceEquals(keyDoing, doingNow) && keyRefusing == refusing && keyOffline == offline && keyScoresUp == scoresUp)
        {
            return;
        }

        key = now;
        keyDoing = doingNow;
        keyRefusing = refusing;
        keyOffline = offline;
        keyScoresUp = scoresUp;
        var reading = Reading;

        // While the line is down the table waits, whatever its state says the player could do.
        var text = refusing ? TapRefusals.Explain(refusal, reading)
            : offline && reading.Phase != StatusPhase.Empty ? TapRefusals.Explain(TapRefusal.Offline, reading)
            : StatusText.For(reading);
        if (status is not null)
        {
            status.text = text;
            status.color = refusing ? refusalColour : statusColour;
        }

        var shown = text.Length > 0 && !scoresUp;
        if (panel is not null && panel.activeSelf != shown)
        {
            panel.SetActive(shown);
        }
    }

    /// <summary>A new deal starts a new history.</summary>
    private void NoticeNewGame()
    {
        var dealing = table!.IsDealing;
        var dealt = dealing && !wasDealing;
        wasDealing = dealing;
        if (dealt)
        {
            history.Clear();
            SetLastMove("");
            doingSeat = -1;
            doing = null;
        }
    }

    private void OnMoveReplaying(PlayerMove record)
    {
        var data = table!.gameStartData;
        var told = MoveNarration.Tell(record, data.playerIndex, data.playerNames, data.openCard, data.closedTopCard);
        if (told.Line is { } line)
        {
            history.Add(line);
            SetLastMove(line);
        }

        doingSeat = record.turnPointer;
        doing = told.Doing;
    }

    private void OnRefused(TapRefusal reason)
    {
        refusal = reason;
        refusalEnds = Time.time + REFUSAL_SECONDS;
        key = null;
    }

    private void SetLastMove(string line)
    {
        if (lastMove is not null)
        {
            lastMove.text = line;
        }
    }
}
