using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>
/// One sitting at the solitaire table: the options and the deal number of each game, its score,
/// moves and time, the statistics it counts into, undo and redo, hints and the verdict of whether
/// the game can still be won, and the way back to the menu.
/// The solver never runs on the frame thread: the hint, the verdict and the search for a winnable
/// deal go through <see cref="search"/>, and a result arriving after a move, an undo or a new deal
/// is dropped.
/// A game is under way from its first move until it is won or given up; giving it up (a new
/// deal, leaving) counts as a loss.
/// </summary>
public sealed class SolitaireSession : Component
{
    public const string THINKING = "Thinking…";

    public const string FINDING_DEAL = "Finding a winnable deal…";

    /// <summary>Search budget of the verdict after each move: small, so the warning follows the move closely.</summary>
    public SolverBudget verdictBudget = SolverBudget.Nodes(5_000);

    /// <summary>Search budget of a hint the player asks for.</summary>
    public SolverBudget hintBudget = SolverBudget.Time(TimeSpan.FromSeconds(0.5));

    /// <summary>Seconds a notice stays up.</summary>
    public float noticeSeconds = 4f;

    public Solitaire solitaire = null!;

    public UserInput userInput = null!;

    public MoveHistory history = null!;

    public CardMotion motion = null!;

    public CardDrag drag = null!;

    public ScoreKeeper scoreKeeper = null!;

    public UIButtons buttons = null!;

    public AutoComplete? autoComplete;

    public WinCascade? cascade;

    /// <summary>The frame that shows where a hinted move goes.</summary>
    public TableMarker? hintMarker;

    public DealSource deals = new(new Random());

    /// <summary>Where the solver runs for this table.</summary>
    public BackgroundSearch search = new();

    public SolitaireStats stats = new();

    /// <summary>The choices for the next deal (the game under way keeps the ones it was dealt with).</summary>
    public SolitaireOptions options = new();

    private float startedAt = -1;
    private float stoppedAfter = -1;
    private float noticeUntil;
    private Hint? lastHint;
    private TableSnapshot? hintedAt;

    /// <summary>The draw and scoring the game on the table was dealt with.</summary>
    public int DrawCount => solitaire.drawCount;

    public ScoringMode Scoring => history.scoring;

    public int DealNumber => deals.Current;

    public int Moves => history.Current?.Moves ?? 0;

    public bool UnderWay => Moves > 0 && !IsWon;

    public bool IsWon { get; private set; }

    /// <summary>Whether the solver has found that the game on the table can no longer be won.</summary>
    public bool Hopeless { get; private set; }

    /// <summary>Seconds of play: from the first move until the win.</summary>
    public int Seconds => startedAt < 0 ? 0 : (int)(stoppedAfter >= 0 ? stoppedAfter : Time.time - startedAt);

    /// <summary>The score on show: Standard with its time charge (and bonus once won), or the Vegas score of this game.</summary>
    public int Score
    {
        get
        {
            var points = history.Current?.Score ?? ScoreRules.StartScore(Scoring);
            if (Scoring == ScoringMode.Vegas)
            {
                return points;
            }

            return ScoreRules.StandardWithTime(points, Seconds) + (IsWon ? ScoreRules.TimeBonus(Seconds) : 0);
        }
    }

    /// <summary>The Vegas total with this game's score in it.</summary>
    public int VegasTotal => stats.VegasTotal + (UnderWay ? Score : 0);

    /// <summary>What a search under way is doing, else a short message for the player, or empty once it has been up long enough.</summary>
    public string Notice => search.Status.Length > 0 ? search.Status : Time.time < noticeUntil ? NoticeText : "";

    /// <summary>Whether a winnable deal is being looked for: the table waits for it and takes no input.</summary>
    public bool FindingDeal { get; private set; }

    public string NoticeText { get; private set; } = "";

    /// <summary>Whether cards are moving on their own (auto-complete, the win), when the table takes no input.</summary>
    public bool Busy => FindingDeal || autoComplete?.IsRunning == true || cascade?.IsRunning == true;

    /// <summary>Shows a message for a few seconds.</summary>
    public void Tell(string text)
    {
        NoticeText = text;
        noticeUntil = Time.time + noticeSeconds;
    }

    /// <summary>
    /// Deals a new game with the options chosen; a game under way counts as lost. With "winnable
    /// deals only" the deal is first looked for away from the frame thread, the table staying as it
    /// is until one is found (and staying for good if the player cancels).
    /// </summary>
    public void NewGame()
    {
        search.Cancel();
        FindingDeal = false;
        deals.options = options;
        if (!deals.NeedsSearch)
        {
            Deal();
            return;
        }

        // The table takes no input meanwhile, so nothing but a cancel can make the result stale.
        FindingDeal = true;
        search.Start(FINDING_DEAL, deals.WinnableFinder(), found =>
        {
            FindingDeal = false;
            deals.Use(found);
            Deal();
        }, () => FindingDeal);
    }

    /// <summary>Stops the search the player is waiting for (Escape); false when none is on show.</summary>
    public bool CancelSearch()
    {
        if (search.Status.Length == 0)
        {
            return false;
        }

        search.Cancel();
        FindingDeal = false;
        return true;
    }

    private void Deal()
    {
        GiveUp();
        drag.Cancel();
        motion.Finish();
        solitaire.drawCount = options.DrawCount;
        history.scoring = options.Scoring;
        history.BeginDeal();
        buttons.ResetScene();
        if (deals.GaveUp)
        {
            Debug.LogWarning("No deal proven winnable in time; dealing an unproven one.");
            Tell("No deal was proven winnable in time; this one is unchecked.");
        }
    }

    /// <summary>Deals the numbered deal typed by the player; a number out of range is refused with a notice.</summary>
    public bool Replay(string typed)
    {
        if (!DealNumbers.TryParse(typed, out var number) || !deals.Request(number))
        {
            Tell(DealNumbers.OutOfRange);
            return false;
        }

        NewGame();
        return true;
    }

    /// <summary>Undoes the last step; refused while cards move on their own or the deal is laid out.</summary>
    public bool Undo() => Step(history.Undo);

    public bool Redo() => Step(history.Redo);

    /// <summary>The last hint shown, until the table changes.</summary>
    public Hint? LastHint => hintedAt is not null && ReferenceEquals(hintedAt, history.Current) ? lastHint : null;

    /// <summary>
    /// Looks for a useful move ("Thinking…" meanwhile); once found, selects its card and shows where
    /// it goes, or says that none wins. Returns the hint when the search ended at once, else null.
    /// </summary>
    public Hint? ShowHint()
    {
        if (Busy || solitaire.isDealing || IsWon)
        {
            return null;
        }

        hintedAt = null;
        if (ReadPosition() is not { } position)
        {
            Hopeless = false;
            Tell(HintFinder.NO_MOVES);
            return null;
        }

        var budget = hintBudget;
        var asked = history.Current;
        search.Start(THINKING, cancel => HintFinder.Search(position, budget, cancel), found =>
        {
            lastHint = Apply(found);
            hintedAt = asked;
        }, () => IsStill(asked));
        return LastHint;
    }

    private Hint? Apply((SolverOutcome Outcome, SolverMove? Move) found)
    {
        Hopeless = found.Outcome == SolverOutcome.Lost;
        if (found.Move is not { } move)
        {
            Tell(Hopeless ? HintFinder.NO_WIN : HintFinder.NO_MOVES);
            return null;
        }

        var hint = HintFinder.ToHint(solitaire, move);
        userInput.ClearSelection();
        if (hint.Card is not null && !TableMoves.IsFoundationTop(hint.Card))
        {
            userInput.slot1 = hint.Card;
        }

        hintMarker?.Show(hint.Target, noticeSeconds);
        Tell(hint.Text);
        return hint;
    }

    /// <summary>Whether leaving now needs the player's yes: a game is under way.</summary>
    public bool LeavingLosesGame => UnderWay;

    /// <summary>Ends the sitting: a game under way counts as lost.</summary>
    public void GiveUp()
    {
        if (UnderWay)
        {
            stats.RecordLoss(DrawCount);
            if (Scoring == ScoringMode.Vegas)
            {
                stats.AddVegas(history.Current!.Score);
            }
        }
    }

    protected override void Awake()
    {
        if (gameObject.scene is { } scene)
        {
            SceneManager.SetActiveScene(scene);
        }

        history.Dealt += OnDealt;
        history.Stepped += OnStepped;
        userInput.busy = () => Busy;
        userInput.stockLocked = () =>
        {
            var somethingToRestack = solitaire.discardPile.Count > 0 || solitaire.tripsOnDisplay.Count > 0;
            var locked = somethingToRestack && ScoreRules.MaxRestacks(Scoring, DrawCount) is { } max && (history.Current?.Restacks ?? 0) >= max;
            if (locked)
            {
                Tell("No more passes through the stock in Vegas scoring.");
            }

            return locked;
        };
    }

    protected override void Start()
    {
        // The table dealt a first, unchecked game on waking; a winnable one replaces it once found.
        if (options.WinnableOnly && !deals.Asked)
        {
            NewGame();
        }
    }

    protected override void Update() => search.Poll();

    protected override void OnDestroy()
    {
        search.Cancel();
        history.Dealt -= OnDealt;
        history.Stepped -= OnStepped;
    }

    protected override void LateUpdate()
    {
        if (!IsWon && history.Current is not null && scoreKeeper.HasWon())
        {
            IsWon = true;
            stoppedAfter = Seconds;
            stats.RecordWin(DrawCount, Seconds, Scoring == ScoringMode.Standard ? Score : null);
            if (Scoring == ScoringMode.Vegas)
            {
                stats.AddVegas(history.Current.Score);
            }
        }
    }

    private void OnDealt()
    {
        IsWon = false;
        Hopeless = false;
        startedAt = -1;
        stoppedAfter = -1;
    }

    private void OnStepped()
    {
        if (startedAt < 0)
        {
            startedAt = Time.time;
        }

        if (IsWon || Busy)
        {
            return;
        }

        if (ReadPosition() is { } position)
        {
            var budget = verdictBudget;
            var judged = history.Current;
            search.Start("", cancel => SolitaireSolver.Solve(position, budget, cancel).Outcome, OnVerdict, () => IsStill(judged));
        }
    }

    private void OnVerdict(SolverOutcome verdict)
    {
        if (verdict == SolverOutcome.Lost && !Hopeless)
        {
            Tell(HintFinder.NO_WIN);
        }

        Hopeless = verdict == SolverOutcome.Lost;
    }

    // Every move, undo, redo and deal puts a new snapshot in the history, so a search is still
    // current exactly while the snapshot of the position it looked at is.
    private bool IsStill(TableSnapshot? searched) => searched is not null && ReferenceEquals(searched, history.Current) && !IsWon;

    // An immutable copy of the table for the solver, read on the frame thread.
    private SolverPosition? ReadPosition() => PositionReader.Read(solitaire, history.Current?.Restacks ?? 0, ScoreRules.MaxRestacks(Scoring, DrawCount));

    private bool Step(Func<bool> step)
    {
        if (Busy || solitaire.isDealing || IsWon)
        {
            return false;
        }

        drag.Cancel();
        var done = step();
        Hopeless = false;
        return done;
    }
}
