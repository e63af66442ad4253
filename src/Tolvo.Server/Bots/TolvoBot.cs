using System.Text.Json;
using Tolvo.Server.Game;

namespace Tolvo.Server.Bots;

/// <summary>
/// A computer player. It learns only from the messages of its own seat (give it exactly what a
/// client in that seat would receive) and answers with the next thing to send, or null while it
/// waits. The host decides when to ask, so it can add a human-like delay, and applies a returned
/// action at once (passing a refusal back through <see cref="Refused"/>). Deterministic for a seed.
/// </summary>
/// <remarks>
/// Its seat's messages carry all four of its card numbers and the closed deck's top card, as
/// every client's do; the bot reads an own slot only once it has seen it (slots 0 and 3 at the
/// start, a look, a card it put there) and the top card only once it has drawn it.
/// </remarks>
public sealed partial class TolvoBot
{
    // Points an unseen card is taken to be worth (the pack's mean is 6.5).
    private const int Unseen = 6;

    private readonly int seed;
    private readonly Random random;
    private readonly BotMemory memory = new();
    private long choices;
    private int[] hand = new int[Cards.HandSize];
    private int seat = -1;
    private int whoseTurn = -1;
    private int caller = -1;
    private int closedTopCard;
    private int openCard;
    private bool playing;
    private bool needReady;
    private bool needPlayAgain;
    private bool awaiting;
    private bool fallback;
    private int turnsPlayed;
    private BotStage stage;
    private int drawnCard;
    private int power;
    private int plannedSlot = -1;
    private int lookSeat = -1;
    private int lookSlot = -1;

    /// <summary>A bot whose choices among equal options follow <paramref name="seed"/>.</summary>
    public TolvoBot(int seed)
    {
        this.seed = seed;
        random = new Random(seed);
    }

    /// <summary>The bot's seat as its messages last said, −1 before the first deal.</summary>
    public int Seat => seat;

    /// <summary>Takes in one message sent to the bot's seat.</summary>
    public void Observe(Outgoing message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // Read straight from the message's text: no tree of nodes per message.
        var text = message.PayloadJson;
        using var document = text.IsEmpty ? null : JsonDocument.Parse(text);
        var payload = document?.RootElement ?? default;
        if (!IsForThisSeat(message, payload))
            return;
        switch (message.Event)
        {
            case Events.StartGame: OnStartGame(payload); break;
            case Events.StartPlay: playing = true; needReady = false; break;
            case Events.CardsSeenReadyPlay: needReady &= Int(payload, "index") != seat; break;
            case Events.PlayerMove: OnPlayerMove(payload); break;
            case Events.CardInfo: OnCardInfo(payload); break;
            case Events.PlayerLeft: OnPlayerLeft(payload); break;
            case Events.RestoreGame: OnRestore(payload); break;
        }
    }

    /// <summary>What to send now, or null when there is nothing to do until the next message.</summary>
    public BotAction? NextAction()
    {
        if (awaiting)
            return null;
        if (needReady)
        {
            needReady = false;
            return new ReadyAction();
        }
        if (needPlayAgain)
        {
            needPlayAgain = false;
            return new PlayAgainAction();
        }
        if (!playing || whoseTurn != seat)
            return null;
        var action = fallback ? SafeAction() : Choose();
        awaiting = true;
        return action;
    }

    /// <summary>
    /// The plainest step of the bot's own turn as it sees it (draw, throw, refuse, keep), for a
    /// turn the clock finishes; null when it sees no turn of its own.
    /// </summary>
    public BotAction? ClockAction() => playing && whoseTurn == seat ? SafeAction() : null;

    /// <summary>Tells the bot that its last action was refused, so it falls back to the plainest move.</summary>
    public void Refused(string reason)
    {
        awaiting = false;
        fallback = true;
    }

    /// <summary>
    /// Another seat's message would show cards this seat may not see, so it is dropped. Only the
    /// first deal gives the bot its seat; afterwards only a departure below it moves it down.
    /// </summary>
    private bool IsForThisSeat(Outgoing message, JsonElement payload)
    {
        var names = message.Event is Events.StartGame or Events.RestoreGame && Field(payload, "playerIndex").ValueKind == JsonValueKind.Number
            ? Int(payload, "playerIndex")
            : message.Seat;
        if (seat < 0)
            return message.Event is Events.StartGame or Events.RestoreGame && message.Seat == names;
        if (message.Event != Events.PlayerLeft)
            return message.Seat == seat && names == seat;
        var leaver = Int(payload, "index");
        var moved = leaver < seat ? seat - 1 : seat;
        return leaver != seat && message.Seat == moved && Int(payload, "newIndex") == moved;
    }

    private void OnStartGame(JsonElement payload)
    {
        seat = Int(payload, "playerIndex");
        var players = Int(payload, "noOfPlayers");
        memory.Reset(players);
        hand = Ints(payload, "playerCards");
        memory[seat, 0] = hand[0];
        memory[seat, 3] = hand[3];
        whoseTurn = Int(payload, "turnPointer");
        closedTopCard = Int(payload, "closedTopCard");
        openCard = Int(payload, "openCard");
        caller = -1;
        playing = false;
        needReady = true;
        needPlayAgain = false;
        turnsPlayed = 0;
        ResetTurn();
    }

    private void OnPlayerMove(JsonElement payload)
    {
        var mover = Int(payload, "turnPointer");
        var code = Str(payload, "move");
        var own = mover == seat;
        Learn(mover, code, Ints(payload, "burnCards"));
        hand = Ints(payload, "playerCards");
        openCard = Int(payload, "openCard");
        if (code == "2")
            caller = mover;
        if (Field(payload, "gameEnd").ValueKind == JsonValueKind.True)
        {
            playing = false;
            needPlayAgain = true;
            awaiting = false;
            return;
        }
        if (Field(payload, "changeTurn").ValueKind == JsonValueKind.True)
        {
            whoseTurn = Int(payload, "nextTurn");
            closedTopCard = Int(payload, "closedTopCard");
            if (own)
                EndOwnTurn();
            return;
        }
        if (!own)
            return;
        awaiting = false;
        fallback = false;
        switch (code)
        {
            case "0":
                stage = BotStage.Drawn;
                drawnCard = closedTopCard;
                break;
            case "1":
                stage = BotStage.Taken;
                break;
            case "1x":
                stage = BotStage.Start;
                break;
            case "0x":
                stage = BotStage.Power;
                power = Int(payload, "allotPower");
                break;
            default:
                if (code.StartsWith("0x4x", StringComparison.Ordinal) && code.Length == 6)
                    stage = BotStage.KingLooked;
                break;
        }
    }

    private void EndOwnTurn()
    {
        awaiting = false;
        fallback = false;
        turnsPlayed++;
        ResetTurn();
    }

    private void ResetTurn()
    {
        stage = BotStage.Start;
        drawnCard = 0;
        power = 0;
        plannedSlot = -1;
        lookSeat = -1;
        lookSlot = -1;
    }

    /// <summary>Updates what the bot knows from a move's code, before the payload's new tops are taken.</summary>
    private void Learn(int mover, string code, int[] burnCards)
    {
        var own = mover == seat;
        if (code.Length == 2 && code[1] is >= '0' and <= '3')
        {
            var slot = code[1] - '0';
            // A taken open card was face up; a drawn card is seen only by the drawer.
            memory[mover, slot] = code[0] == '1' ? openCard : own ? drawnCard : BotMemory.Unknown;
        }
        else if (code.StartsWith("0x1x", StringComparison.Ordinal) && own)
        {
            var slot = code[4] - '0';
            memory[seat, slot] = hand[slot];
        }
        else if (code.Length == 8 && (code.StartsWith("0x3x", StringComparison.Ordinal) || code.StartsWith("0x4x", StringComparison.Ordinal)) && code[7] != 'x')
        {
            memory.Swap(mover, code[7] - '0', code[4] - '0', code[5] - '0');
        }
        else if (burnCards.Length > 0 && (code.StartsWith("xx", StringComparison.Ordinal) || code.StartsWith("0xx", StringComparison.Ordinal)))
        {
            foreach (var digit in code.AsSpan(code[0] == 'x' ? 2 : 3))
                memory[mover, digit - '0'] = 0;
        }
    }

    private void OnCardInfo(JsonElement payload)
    {
        awaiting = false;
        // The card named by the answer: the look may have been the person's at this seat, not the bot's own.
        (lookSeat, lookSlot) = (Int(payload, "playerIndex"), Int(payload, "cardIndex"));
        if (lookSeat < 0 || lookSeat >= memory.Players || lookSlot is < 0 or >= Cards.HandSize)
            return;
        memory[lookSeat, lookSlot] = Int(payload, "cardValue");
        stage = BotStage.Looked;
    }

    private void OnPlayerLeft(JsonElement payload)
    {
        var leaver = Int(payload, "index");
        seat = Int(payload, "newIndex");
        memory.RemoveSeat(leaver);
        whoseTurn = Int(payload, "turnPointer");
        if (Int(payload, "removeTolvo") == 1 || caller == leaver)
            caller = -1;
        else if (caller > leaver)
            caller--;
        if (lookSeat == leaver)
        {
            lookSeat = -1;
            if (stage is BotStage.Looked or BotStage.KingLooked)
                stage = BotStage.Power;
        }
        else if (lookSeat > leaver)
            lookSeat--;
        if (memory.Players < 2)
        {
            playing = false;
            return;
        }
        var recorded = Field(payload, "turnRecorder") is { ValueKind: JsonValueKind.String } recorder ? recorder.GetString()! : "-1";
        var leaverOnTurn = Field(payload, "wlpt").ValueKind == JsonValueKind.True;
        if (recorded == "-1" || leaverOnTurn)
        {
            closedTopCard = Int(payload, "closedTopCard");
            openCard = Int(payload, "openCard");
            if (whoseTurn == seat && recorded == "-1" && stage != BotStage.Start)
                EndOwnTurn();
        }
    }

    private void OnRestore(JsonElement payload)
    {
        awaiting = false;
        fallback = false;
        var subState = Int(payload, "subState");
        if (subState == 3)
        {
            playing = false;
            return;
        }
        seat = Int(payload, "playerIndex");
        var players = Int(payload, "noOfPlayers");
        if (memory.Players != players)
            memory.Reset(players);
        hand = Ints(payload, "playerCards");
        var presence = Field(payload, "allPlayersCards");
        for (var p = 0; p < players; p++)
        {
            for (var c = 0; c < Cards.HandSize; c++)
            {
                if (presence[p][c].GetInt32() != 1)
                    memory[p, c] = 0;
            }
        }
        whoseTurn = Int(payload, "turnPointer");
        closedTopCard = Int(payload, "closedTopCard");
        openCard = Int(payload, "openCard");
        caller = subState == 4 ? Int(payload, "isTolvo") : -1;
        playing = subState != 2;
        needReady = subState == 2 && Ints(payload, "playersReadyStatus") is var readiness && (seat >= readiness.Length || readiness[seat] != 1);
        ResetTurn();
        var codes = Field(payload, "turnRecorder") is { ValueKind: JsonValueKind.Array } recorder
            ? [.. recorder.EnumerateArray().Select(n => n.GetString()!)]
            : new List<string>();
        if (whoseTurn != seat || codes.Count == 0)
            return;
        var last = codes[^1];
        drawnCard = closedTopCard;
        (stage, power) = last switch
        {
            "1" => (BotStage.Taken, 0),
            "0" => (BotStage.Drawn, 0),
            "0x" => (BotStage.Power, Cards.Power(closedTopCard)),
            _ => (BotStage.KingLooked, 13),
        };
        if (stage == BotStage.KingLooked)
            (lookSeat, lookSlot) = (last[4] - '0', last[5] - '0');
    }

    private static JsonElement Field(JsonElement payload, string key) =>
        payload.ValueKind == JsonValueKind.Object && payload.TryGetProperty(key, out var value) ? value : default;

    private static int Int(JsonElement payload, string key) =>
        Field(payload, key) is { ValueKind: JsonValueKind.Number } value ? value.GetInt32() : 0;

    private static string Str(JsonElement payload, string key) =>
        Field(payload, key) is { ValueKind: JsonValueKind.String } value ? value.GetString()! : "";

    private static int[] Ints(JsonElement payload, string key)
    {
        if (Field(payload, key) is not { ValueKind: JsonValueKind.Array } array)
            return [];
        var values = new int[array.GetArrayLength()];
        for (var i = 0; i < values.Length; i++)
            values[i] = array[i].GetInt32();
        return values;
    }
}
