namespace Tolvo.Server.Game;

/// <summary>
/// One table's match: the deal, the ready phase, every move, powers, burns, the call and the
/// last round, scoring, playing again, departures and the restore of a seat. Pure and
/// deterministic: no clock, no sockets, no statics; randomness only through the shuffler.
/// Every command is untrusted: a refused command returns its reason and leaves the match
/// exactly as it was. Seats are 0 to <see cref="PlayerCount"/> − 1; when a player leaves, the
/// seats above the leaver move down by one. Not thread-safe: the host calls it one command at a
/// time and sends the messages of each result in order before the next command.
/// </summary>
/// <remarks>
/// What the messages reveal, and why:
/// "playerCards" is always the recipient's own hand, all four slots: the client animates its own
/// exchanges and burns face up before the server answers, so it needs those numbers (a bot must
/// use only the slots it has seen). "openCard" is face up for everyone. "closedTopCard" is the
/// card the player on turn will draw: the drawer's client shows it the moment it draws and the
/// other clients show it when it is thrown, from the value stored when the turn began, so it goes
/// to every seat in "startGame", in every broadcast that passes the turn, and in departures and
/// restores that begin or resume a turn; every other broadcast carries 0 there, so the next card
/// never shows mid-turn. "burnCards" only lists cards of a right burn, which land face up; a
/// wrong burn goes back face down and lists none. "cardInfo" goes to the requester alone, for the
/// one card its power lets it see. Every hand is shown only at the end of a game.
/// </remarks>
public sealed partial class Match
{
    /// <summary>Points added for each wrong burn.</summary>
    public const int WrongBurnPenalty = 5;

    private readonly IShuffler shuffler;
    private readonly PayloadWriter payloads = new();
    private readonly List<string> names;
    private readonly List<int[]> hands = [];
    private readonly List<int> penalties = [];
    private readonly List<bool> ready = [];
    private readonly List<bool> wantsAgain = [];
    private readonly List<int> winners = [];

    // Top of each deck is the last element.
    private readonly List<int> closed = [];
    private readonly List<int> open = [];

    private MatchPhase phase;
    private int gamesDealt;
    private int turnsStarted;
    private int firstPlayer;
    private int turn;
    // The number the seat on turn had before a departure renumbered it, until its turn ends: the
    // moves it sent before it heard of the departure carry that number.
    private int turnBeforeDeparture = -1;
    private int caller = -1;
    private TurnStage stage;
    private int drawn;
    private int power;
    private int lookSeat = -1;
    private int lookSlot = -1;

    /// <summary>A match for these players (two to four), the first game opened by <paramref name="firstPlayer"/>.</summary>
    public Match(IReadOnlyList<string> playerNames, int firstPlayer, IShuffler shuffler)
    {
        ArgumentNullException.ThrowIfNull(playerNames);
        ArgumentNullException.ThrowIfNull(shuffler);
        if (playerNames.Count is < 2 or > 4)
            throw new ArgumentOutOfRangeException(nameof(playerNames), "a match seats two to four players");
        ArgumentOutOfRangeException.ThrowIfNegative(firstPlayer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(firstPlayer, playerNames.Count);
        names = [.. playerNames];
        this.firstPlayer = firstPlayer;
        this.shuffler = shuffler;
        foreach (var _ in names)
        {
            hands.Add(new int[Cards.HandSize]);
            penalties.Add(0);
            ready.Add(false);
            wantsAgain.Add(false);
        }
    }

    /// <summary>Players at the table now.</summary>
    public int PlayerCount => names.Count;

    /// <summary>Where the match stands.</summary>
    public MatchPhase Phase => phase;

    /// <summary>Names by current seat.</summary>
    public IReadOnlyList<string> PlayerNames => names;

    /// <summary>The seat whose turn it is (in the ready phase: the seat that will open).</summary>
    public int TurnPointer => turn;

    /// <summary>Seats that won the last finished game (or the one who stayed), empty before.</summary>
    public IReadOnlyList<int> Winners => winners;

    private int ClosedTop => closed.Count > 0 ? closed[^1] : 0;

    private int OpenTop => open.Count > 0 ? open[^1] : 0;

    /// <summary>Deals the first game: "startGame" with "restart" 0 to every seat.</summary>
    public MatchResult Start()
    {
        if (phase != MatchPhase.NotStarted)
            return MatchResult.Refuse("the match has already started");
        if (names.Count < 2)
            return MatchResult.Refuse("a match needs two players");
        var messages = new List<Outgoing>();
        Deal(messages);
        return MatchResult.Of(messages);
    }

    /// <summary>The seat has seen its starting cards ("cardsSeenReadyPlay"); "startPlay" follows once all are.</summary>
    public MatchResult Ready(int seat)
    {
        if (!IsSeat(seat))
            return MatchResult.Refuse("no such seat");
        if (phase != MatchPhase.Ready)
            return MatchResult.Refuse("not the time to look at starting cards");
        if (ready[seat])
            return MatchResult.Refuse("already ready");
        ready[seat] = true;
        var messages = new List<Outgoing>();
        for (var recipient = 0; recipient < names.Count; recipient++)
        {
            payloads.Begin().WriteNumber("index", seat);
            messages.Add(payloads.End(recipient, Events.CardsSeenReadyPlay));
        }
        StartPlayWhenAllReady(messages);
        return MatchResult.Of(messages);
    }

    /// <summary>The seat asks for another game; once all have, "startGame" with "restart" 1.</summary>
    public MatchResult PlayAgain(int seat)
    {
        if (!IsSeat(seat))
            return MatchResult.Refuse("no such seat");
        if (phase != MatchPhase.Over)
            return MatchResult.Refuse("the game is not over");
        if (wantsAgain[seat])
            return MatchResult.Refuse("already asked to play again");
        wantsAgain[seat] = true;
        var messages = new List<Outgoing>();
        if (wantsAgain.Contains(false))
        {
            // The score table of every seat says who has still to decide.
            for (var recipient = 0; recipient < names.Count; recipient++)
            {
                payloads.Begin().WriteNumber("index", seat);
                messages.Add(payloads.End(recipient, Events.PlayAgainChosen));
            }
        }

        DealWhenAllWantAgain(messages);
        return MatchResult.Of(messages);
    }

    private bool IsSeat(int seat) => seat >= 0 && seat < names.Count;

    private void StartPlayWhenAllReady(List<Outgoing> messages)
    {
        if (phase != MatchPhase.Ready || ready.Contains(false))
            return;
        phase = MatchPhase.Play;
        turnsStarted++;
        for (var seat = 0; seat < names.Count; seat++)
        {
            payloads.Begin().WriteNumber("turnPointer", turn);
            messages.Add(payloads.End(seat, Events.StartPlay));
        }
    }

    private void DealWhenAllWantAgain(List<Outgoing> messages)
    {
        if (phase != MatchPhase.Over || wantsAgain.Contains(false))
            return;
        firstPlayer = (firstPlayer + 1) % names.Count;
        Deal(messages);
    }

    private void Deal(List<Outgoing> messages)
    {
        var pack = new List<int>(Cards.PackSize);
        for (var card = 1; card <= Cards.PackSize; card++)
            pack.Add(card);
        shuffler.Shuffle(pack);
        var next = 0;
        for (var seat = 0; seat < names.Count; seat++)
        {
            for (var slot = 0; slot < Cards.HandSize; slot++)
                hands[seat][slot] = pack[next++];
            penalties[seat] = 0;
            ready[seat] = false;
            wantsAgain[seat] = false;
        }
        open.Clear();
        open.Add(pack[next++]);
        closed.Clear();
        for (var i = pack.Count - 1; i >= next; i--)
            closed.Add(pack[i]);
        winners.Clear();
        caller = -1;
        turn = firstPlayer;
        ClearTurn();
        phase = MatchPhase.Ready;
        var restart = gamesDealt++ == 0 ? 0 : 1;
        for (var seat = 0; seat < names.Count; seat++)
        {
            var json = payloads.Begin();
            json.WriteNumber("restart", restart);
            json.WriteNumber("playerIndex", seat);
            json.WriteNumber("noOfPlayers", names.Count);
            json.WriteNumber("turnPointer", turn);
            json.WriteNumber("closedTopCard", ClosedTop);
            json.WriteNumber("openCard", OpenTop);
            PayloadWriter.Ints(json, "playerCards", hands[seat]);
            PayloadWriter.Strings(json, "playerNames", names);
            messages.Add(payloads.End(seat, Events.StartGame));
        }
    }

    private void ClearTurn()
    {
        stage = TurnStage.Start;
        turnBeforeDeparture = -1;
        drawn = 0;
        power = 0;
        lookSeat = -1;
        lookSlot = -1;
    }

}
