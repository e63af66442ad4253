using Project.Networking;

namespace Project.Managers;

/// <summary>
/// What the match table holds, as this client may know it, after the last server event it
/// received: the seats seen from the local player and their server seats, whose turn it is and
/// which step of it, the caller, the ready marks, each slot's card (a known number, unknown, or
/// empty), the open pile's top and the card below, the closed deck's top as the server gives it,
/// the held drawn card, the power granted, penalties and the score rows. Every event is applied
/// here first, through one function each; the scene then catches up with it through its
/// animations, so the screen may still be showing an earlier move while this already holds the
/// next. Plain data: no scene objects, no clock.
/// </summary>
public sealed partial class TableModel
{
    /// <summary>A card this client has not seen.</summary>
    public const int UNKNOWN = -1;

    /// <summary>An empty slot.</summary>
    public const int EMPTY = 0;

    /// <summary>Slots in every hand.</summary>
    public const int SLOTS = 4;

    /// <summary>Points added for each wrong burn.</summary>
    public const int WRONG_BURN_PENALTY = 5;

    private readonly List<string> names = [];
    private readonly List<int[]> hands = [];
    private readonly List<bool> ready = [];
    private readonly List<int> penalties = [];
    private readonly List<bool> badConnection = [];
    private readonly List<ScoreRow> scores = [];

    /// <summary>Players at the table.</summary>
    public int SeatCount => names.Count;

    /// <summary>The local player's server seat.</summary>
    public int OwnSeat { get; private set; }

    /// <summary>Where the match stands.</summary>
    public TablePhase Phase { get; private set; }

    /// <summary>Server seat whose turn it is; −1 outside play.</summary>
    public int Turn { get; private set; } = -1;

    /// <summary>How far the turn under way has come.</summary>
    public TurnStep Step { get; private set; }

    /// <summary>Server seat of the player who called the game's name; −1 for none.</summary>
    public int Caller { get; private set; } = -1;

    /// <summary>The open pile's top card; 0 for none.</summary>
    public int OpenTop { get; private set; }

    /// <summary>The card below the open pile's top; 0 for none or not known.</summary>
    public int OpenBelow { get; private set; }

    /// <summary>The closed deck's top card as the server gives it (at the start of a turn); 0 when not given.</summary>
    public int ClosedTop { get; private set; }

    /// <summary>The card drawn and held by the player on turn; 0 for none or not known.</summary>
    public int HeldCard { get; private set; }

    /// <summary>Whether the player on turn holds a drawn card.</summary>
    public bool Holding => Step == TurnStep.Drawn;

    /// <summary>The power granted to the player on turn by the card they threw (7 to 13); 0 for none.</summary>
    public int Power { get; private set; }

    /// <summary>
    /// Whether the model knows the table's cards and piles: false after a restore that brought only
    /// the score table, whose cards the server does not send.
    /// </summary>
    public bool CardsKnown { get; private set; }

    /// <summary>Grows with every change, so a reader can tell cheaply that something changed.</summary>
    public long Version { get; private set; }

    /// <summary>Why the last event was refused or contradicted the model; null when it was applied as it came.</summary>
    public string? LastReason { get; private set; }

    /// <summary>Player names by server seat.</summary>
    public IReadOnlyList<string> Names => names;

    /// <summary>The score table's rows, lowest total first (equal totals in seat order); empty until a game is over.</summary>
    public IReadOnlyList<ScoreRow> Scores => scores;

    /// <summary>Whether it is the local player's turn.</summary>
    public bool IsOwnTurn => Turn >= 0 && Turn == OwnSeat;

    /// <summary>Whether <paramref name="seat"/> is a server seat of this table.</summary>
    public bool IsSeat(int seat) => seat >= 0 && seat < names.Count;

    /// <summary>The name of server seat <paramref name="seat"/>; "" for no such seat.</summary>
    public string NameOf(int seat) => IsSeat(seat) ? names[seat] : "";

    /// <summary>The local seat of server seat <paramref name="seat"/>: the local player sits at 0.</summary>
    public int LocalSeat(int seat) => SeatRing.Local(seat, OwnSeat, names.Count);

    /// <summary>The server seat of local seat <paramref name="localSeat"/>.</summary>
    public int ServerSeat(int localSeat) => SeatRing.Server(localSeat, OwnSeat, names.Count);

    /// <summary>Whether the player at <paramref name="seat"/> is ready (ready phase).</summary>
    public bool IsReady(int seat) => IsSeat(seat) && ready[seat];

    /// <summary>Penalty points seen for <paramref name="seat"/> in this game.</summary>
    public int PenaltyOf(int seat) => IsSeat(seat) ? penalties[seat] : 0;

    /// <summary>Whether the server has said that <paramref name="seat"/> lost its connection and not yet that it is back.</summary>
    public bool HasBadConnection(int seat) => IsSeat(seat) && badConnection[seat];

    /// <summary>The card in a slot: a card number, <see cref="UNKNOWN"/>, or <see cref="EMPTY"/> (also for no such place).</summary>
    public int Card(int seat, int slot) => IsSeat(seat) && slot is >= 0 and < SLOTS ? hands[seat][slot] : EMPTY;

    /// <summary>Whether a slot holds a card.</summary>
    public bool HasCard(int seat, int slot) => Card(seat, slot) != EMPTY;

    /// <summary>A new game ("startGame"): the seating, the own cards, the decks; the ready phase follows the deal.</summary>
    public ModelOutcome ApplyStart(GameStartData start)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (!IsSeating(start.noOfPlayers, start.playerIndex, start.turnPointer))
        {
            return Refuse($"a game for seat {start.playerIndex} of {start.noOfPlayers} players (turn {start.turnPointer})");
        }

        Seat(start, []);
        Phase = TablePhase.Ready;
        return Applied();
    }

    /// <summary>"cardsSeenReadyPlay": the player at <paramref name="seat"/> has seen their starting cards.</summary>
    public ModelOutcome ApplyReady(int seat)
    {
        if (!IsSeat(seat))
        {
            return Refuse($"a ready signal for seat {seat}, which is not at this table");
        }

        ready[seat] = true;
        return Applied();
    }

    /// <summary>"startPlay": the ready phase is over and the opener's turn begins.</summary>
    public ModelOutcome ApplyStartPlay()
    {
        if (Phase != TablePhase.Ready)
        {
            return Refuse($"the start of play in phase {Phase}");
        }

        Phase = TablePhase.Play;
        for (var seat = 0; seat < ready.Count; seat++)
        {
            ready[seat] = false;
        }

        BeginTurn(Turn, ClosedTop);
        return Applied();
    }

    /// <summary>
    /// "rag" in the ready phase or in play: the table as the server has it now, with the moves of
    /// the turn under way. Only the own cards are known afterwards.
    /// </summary>
    /// <param name="subState">1 play, 2 ready phase, 4 play after a call.</param>
    /// <param name="game">The seating, own cards and decks.</param>
    /// <param name="restored">Presence flags by seat and slot.</param>
    /// <param name="caller">The caller's seat (read in phase 4), else −1.</param>
    /// <param name="recorded">The move codes of the turn so far.</param>
    /// <param name="readyStatus">By seat, 1 for a player who is ready (ready phase; may be empty).</param>
    public ModelOutcome ApplyRestore(int subState, GameStartData game, Reassign restored, int caller, IReadOnlyList<string> recorded, IReadOnlyList<int> readyStatus)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(restored);
        ArgumentNullException.ThrowIfNull(recorded);
        ArgumentNullException.ThrowIfNull(readyStatus);
        if (subState is not (TolvoManager.SUB_STATE_PLAY or TolvoManager.SUB_STATE_READY or TolvoManager.SUB_STATE_CALLED))
        {
            return Refuse($"a restore of the unknown phase {subState}");
        }

        if (!IsSeating(game.noOfPlayers, game.playerIndex, game.turnPointer))
        {
            return Refuse($"a restore for seat {game.playerIndex} of {game.noOfPlayers} players (turn {game.turnPointer})");
        }

        Seat(game, restored.allPlayersCards);
        if (subState == TolvoManager.SUB_STATE_READY)
        {
            Phase = TablePhase.Ready;
            for (var seat = 0; seat < readyStatus.Count && seat < ready.Count; seat++)
            {
                ready[seat] = readyStatus[seat] == 1;
            }

            return Applied();
        }

        Phase = subState == TolvoManager.SUB_STATE_CALLED && IsSeat(caller) ? TablePhase.Called : TablePhase.Play;
        Caller = Phase == TablePhase.Called ? caller : -1;

        // The restore's closed top stands for the card drawn in the turn under way.
        BeginTurn(game.turnPointer, game.closedTopCard);
        foreach (var code in recorded)
        {
            ReplayRecorded(code);
        }

        return Applied();
    }

    /// <summary>"rag" after the game ended: the score table from the totals alone.</summary>
    public ModelOutcome ApplyRestoredScores(IReadOnlyList<int> totals, IReadOnlyList<string> playerNames)
    {
        ArgumentNullException.ThrowIfNull(totals);
        ArgumentNullException.ThrowIfNull(playerNames);
        Phase = TablePhase.Over;
        Turn = -1;
        CardsKnown = false;
        OpenTop = 0;
        OpenBelow = 0;
        scores.Clear();
        var rows = Enumerable.Range(0, totals.Count)
            .Select(seat => new ScoreRow(seat, seat < playerNames.Count ? playerNames[seat] : NameOf(seat), [], totals[seat], 0, false))
            .OrderBy(row => row.Total);
        scores.AddRange(rows);
        return Applied();
    }

    /// <summary>"cardInfo": the card asked about at <paramref name="seat"/>'s <paramref name="slot"/> is <paramref name="value"/>.</summary>
    public ModelOutcome ApplyCardInfo(int seat, int slot, int value)
    {
        if (!IsSeat(seat) || slot is < 0 or >= SLOTS || !Utility.CardCodes.IsCard(value))
        {
            return Refuse($"card {value} for slot {slot} of seat {seat}");
        }

        var known = hands[seat][slot];
        hands[seat][slot] = value;
        return known is UNKNOWN or EMPTY || known == value ? Applied() : Contradict($"seat {seat} slot {slot} was known as {known}, the server says {value}");
    }

    /// <summary>"playerDisconnected" and "playerRejoin".</summary>
    public ModelOutcome ApplyConnection(int seat, bool bad)
    {
        if (!IsSeat(seat))
        {
            return Refuse($"a connection mark for seat {seat}, which is not at this table");
        }

        badConnection[seat] = bad;
        return Applied();
    }

    /// <summary>
    /// "playerLeft" at the table. With two players the match is over for the one left; with more,
    /// the leaver's seat goes and the seats above move down one.
    /// </summary>
    public ModelOutcome ApplyDeparture(TableDeparture departure)
    {
        ArgumentNullException.ThrowIfNull(departure);
        var leaver = departure.Leaver;
        if (!IsSeat(leaver))
        {
            return Refuse($"the departure of seat {leaver}, which is not at this table");
        }

        if (names.Count <= 2)
        {
            Phase = TablePhase.Over;
            Turn = -1;
            return Applied();
        }

        var left = names.Count - 1;
        if (departure.NewIndex < 0 || departure.NewIndex >= left || departure.TurnPointer < 0 || departure.TurnPointer >= left)
        {
            return Refuse($"a departure giving seat {departure.NewIndex} and turn {departure.TurnPointer} at a table of {left}");
        }

        names.RemoveAt(leaver);
        hands.RemoveAt(leaver);
        ready.RemoveAt(leaver);
        penalties.RemoveAt(leaver);
        badConnection.RemoveAt(leaver);
        OwnSeat = departure.NewIndex;
        Caller = Caller == leaver || departure.RemoveTolvo ? -1 : Caller > leaver ? Caller - 1 : Caller;
        if (Phase == TablePhase.Called && Caller < 0)
        {
            Phase = TablePhase.Play;
        }

        if (departure.SubState == TolvoManager.SUB_STATE_READY)
        {
            Turn = departure.TurnPointer;
            for (var seat = 0; seat < ready.Count; seat++)
            {
                ready[seat] = seat < departure.ReadyStatus.Count && departure.ReadyStatus[seat] == 1;
            }

            return Applied();
        }

        if (Phase == TablePhase.Over)
        {
            return Applied();
        }

        if (departure.TurnRecorder == MoveCodes.NO_TURN)
        {
            BeginTurn(departure.TurnPointer, ClosedTop);
            return Applied();
        }

        if (!departure.LeaversTurn)
        {
            // The turn under way goes on under its seat's new number.
            Turn = departure.TurnPointer;
            return Applied();
        }

        // The server completed the leaver's turn: a drawn card still held was thrown.
        if (MoveCodes.ClassifyRecorded(departure.TurnRecorder).Kind == RecordedMoveKind.None)
        {
            Turn = departure.TurnPointer;
            return Applied();
        }

        if (departure.TurnRecorder == MoveCodes.DRAW)
        {
            Push(HeldCard);
        }

        OpenTop = departure.OpenCard;
        BeginTurn(departure.TurnPointer, departure.ClosedTopCard);
        return Applied();
    }

    private void Seat(GameStartData game, List<int[]> presence)
    {
        names.Clear();
        hands.Clear();
        ready.Clear();
        penalties.Clear();
        var wasBad = badConnection.ToArray();
        badConnection.Clear();
        scores.Clear();
        for (var seat = 0; seat < game.noOfPlayers; seat++)
        {
            names.Add(seat < game.playerNames.Length ? game.playerNames[seat] : "");
            var flags = seat < presence.Count ? presence[seat] : null;
            var hand = new int[SLOTS];
            for (var slot = 0; slot < SLOTS; slot++)
            {
                hand[slot] = flags is null || (slot < flags.Length && flags[slot] == 1) ? UNKNOWN : EMPTY;
            }

            hands.Add(hand);
            ready.Add(false);
            penalties.Add(0);
            badConnection.Add(seat < wasBad.Length && wasBad[seat]);
        }

        OwnSeat = game.playerIndex;
        CardsKnown = true;
        TakeOwnHand(game.playerCards);
        Turn = game.turnPointer;
        Caller = -1;
        Step = TurnStep.Start;
        OpenTop = game.openCard;
        OpenBelow = 0;
        ClosedTop = game.closedTopCard;
        HeldCard = 0;
        Power = 0;
    }

    /// <summary>The own hand as the server sends it with every event: 0 is an empty slot.</summary>
    private void TakeOwnHand(int[] playerCards)
    {
        var hand = hands[OwnSeat];
        for (var slot = 0; slot < SLOTS; slot++)
        {
            hand[slot] = slot < playerCards.Length ? playerCards[slot] : EMPTY;
        }
    }

    private void BeginTurn(int seat, int closedTop)
    {
        Turn = seat;
        Step = TurnStep.Start;
        ClosedTop = closedTop;
        HeldCard = 0;
        Power = 0;
    }

    /// <summary>One recorded code of the turn under way, as a restore reads it.</summary>
    private void ReplayRecorded(string code)
    {
        switch (MoveCodes.ClassifyRecorded(code.Replace("\"", "", StringComparison.Ordinal)).Kind)
        {
            case RecordedMoveKind.DrawnHeld:
                HeldCard = ClosedTop;
                Step = TurnStep.Drawn;
                break;
            case RecordedMoveKind.DrawnThrown:
                HeldCard = 0;
                Step = TurnStep.Power;
                Power = MoveCodes.PowerOfThrownCard(ClosedTop);
                break;
            case RecordedMoveKind.KingLook:
                Step = TurnStep.KingLooked;
                Power = TolvoManager.KING_POWER;
                break;
        }
    }

    /// <summary>A card lands on the open pile.</summary>
    private void Push(int card)
    {
        OpenBelow = OpenTop;
        OpenTop = card;
    }

    private static bool IsSeating(int noOfPlayers, int playerIndex, int turnPointer) =>
        noOfPlayers is >= 2 and <= TolvoManager.MAX_SEATS && playerIndex >= 0 && playerIndex < noOfPlayers && turnPointer >= 0 && turnPointer < noOfPlayers;

    private ModelOutcome Applied()
    {
        LastReason = null;
        Version++;
        return ModelOutcome.Applied;
    }

    private ModelOutcome Contradict(string reason)
    {
        LastReason = reason;
        Version++;
        return ModelOutcome.Contradicted;
    }

    private ModelOutcome Refuse(string reason)
    {
        LastReason = reason;
        return ModelOutcome.Refused;
    }
}
