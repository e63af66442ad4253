using System.Text.Json.Nodes;
using Tolvo.Server.Game;

namespace Tolvo.Server.Bots;

/// <summary>
/// A computer player. It learns only from the messages of its own seat (give it exactly what a
/// client in that seat would receive) and answers with the next thing to send, or null while it
/// waits. The host decides when to ask, so it can add a human-like delay. Deterministic for a seed.
/// </summary>
/// <remarks>
/// Its seat's messages carry all four of its card numbers and the closed deck's top card, as
/// every client's do; the bot reads an own slot only once it has seen it (slots 0 and 3 at the
/// start, a look, a card it put there) and the top card only once it has drawn it.
/// </remarks>
public sealed class TolvoBot
{
    // Points an unseen card is taken to be worth (the pack's mean is 6.5).
    private const int Unseen = 6;

    private readonly Random random;
    private readonly BotMemory memory = new();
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
    public TolvoBot(int seed) => random = new Random(seed);

    /// <summary>The bot's seat as its messages last said, −1 before the first deal.</summary>
    public int Seat => seat;

    /// <summary>Takes in one message sent to the bot's seat.</summary>
    public void Observe(Outgoing message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var payload = message.Payload ?? [];
        switch (message.Event)
        {
            case "startGame": OnStartGame(payload); break;
            case "startPlay": playing = true; break;
            case "playerMove": OnPlayerMove(payload); break;
            case "cardInfo": OnCardInfo(payload); break;
            case "playerLeft": OnPlayerLeft(payload); break;
            case "rag": OnRestore(payload); break;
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

    /// <summary>Tells the bot that its last action was refused, so it falls back to the plainest move.</summary>
    public void Refused(string reason)
    {
        awaiting = false;
        fallback = true;
    }

    private void OnStartGame(JsonObject payload)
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

    private void OnPlayerMove(JsonObject payload)
    {
        var mover = Int(payload, "turnPointer");
        var code = Str(payload, "move");
        var own = mover == seat;
        Learn(mover, code, Ints(payload, "burnCards"));
        hand = Ints(payload, "playerCards");
        openCard = Int(payload, "openCard");
        if (code == "2")
            caller = mover;
        if (payload["gameEnd"]?.GetValue<bool>() == true)
        {
            playing = false;
            needPlayAgain = true;
            awaiting = false;
            return;
        }
        if (payload["changeTurn"]?.GetValue<bool>() == true)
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

    private void OnCardInfo(JsonObject payload)
    {
        awaiting = false;
        var card = Int(payload, "cardValue");
        memory[lookSeat, lookSlot] = card;
        stage = BotStage.Looked;
    }

    private void OnPlayerLeft(JsonObject payload)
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
            lookSeat = -1;
        else if (lookSeat > leaver)
            lookSeat--;
        if (memory.Players < 2)
        {
            playing = false;
            return;
        }
        var recorded = payload["turnRecorder"]?.ToString() ?? "-1";
        var leaverOnTurn = payload["wlpt"]?.GetValue<bool>() == true;
        if (recorded == "-1" || leaverOnTurn)
        {
            closedTopCard = Int(payload, "closedTopCard");
            openCard = Int(payload, "openCard");
            if (whoseTurn == seat && recorded == "-1" && stage != BotStage.Start)
                EndOwnTurn();
        }
    }

    private void OnRestore(JsonObject payload)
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
        var presence = payload["allPlayersCards"]!.AsArray();
        for (var p = 0; p < players; p++)
        {
            for (var c = 0; c < Cards.HandSize; c++)
            {
                if (presence[p]![c]!.GetValue<int>() != 1)
                    memory[p, c] = 0;
            }
        }
        whoseTurn = Int(payload, "turnPointer");
        closedTopCard = Int(payload, "closedTopCard");
        openCard = Int(payload, "openCard");
        caller = subState == 4 ? Int(payload, "isTolvo") : -1;
        playing = subState != 2;
        needReady = subState == 2;
        ResetTurn();
        var codes = payload["turnRecorder"]?.AsArray().Select(n => n!.GetValue<string>()).ToList() ?? [];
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

    private BotAction Choose() => stage switch
    {
        BotStage.Start => ChooseOpening(),
        BotStage.Taken => ChooseForTaken(),
        BotStage.Drawn => ChooseForDrawn(),
        BotStage.Power => ChoosePower(),
        BotStage.Looked => AfterLook(),
        _ => ChooseAfterKingLook(),
    };

    /// <summary>The plainest legal step of each stage, for when a chosen one was refused.</summary>
    private BotAction SafeAction() => stage switch
    {
        BotStage.Start => Send("0", -1),
        BotStage.Taken => Send("1x", openCard),
        BotStage.Drawn => Send("0x", drawnCard),
        BotStage.KingLooked => Send($"0x4x{lookSeat}{lookSlot}xx"),
        _ => Send("0x0"),
    };

    private BotAction ChooseOpening()
    {
        if (caller < 0 && ShouldCall())
            return Send("2");
        var burn = SlotsOfValue(Cards.Value(openCard));
        if (burn.Count > 0)
            return SendBurn("xx", burn);
        var worst = WorstSlot();
        var openValue = Cards.Value(openCard);
        if (worst >= 0 && openValue <= 5 && memory.Estimate(seat, worst, Unseen) - openValue >= 4)
        {
            plannedSlot = worst;
            return Send("1", openCard);
        }
        return Send("0", -1);
    }

    private BotAction ChooseForTaken()
    {
        var slot = plannedSlot >= 0 && hand[plannedSlot] != 0 ? plannedSlot : WorstSlot();
        return slot < 0 ? Send("1x", openCard) : Send($"1{slot}", openCard, Known(slot));
    }

    private BotAction ChooseForDrawn()
    {
        var value = Cards.Value(drawnCard);
        var burn = SlotsOfValue(value);
        if (burn.Count > 0)
            return SendBurn("0xx", burn);
        var worst = WorstSlot();
        if (worst >= 0)
        {
            var gain = memory.Estimate(seat, worst, Unseen) - value;
            if (gain >= (Cards.Power(drawnCard) > 0 ? 4 : 1))
                return Send($"0{worst}", drawnCard, Known(worst));
        }
        return Send("0x", drawnCard);
    }

    private BotAction ChoosePower()
    {
        switch (power)
        {
            case 7 or 8:
                var unseen = OwnSlots().Where(s => memory[seat, s] == BotMemory.Unknown).ToList();
                return unseen.Count == 0 ? Send("0x0") : Send($"0x1x{Pick(unseen)}", -1);
            case 9 or 10 or 13:
                var targets = Targets(onlyUnseen: true);
                if (targets.Count == 0)
                    return Send("0x0");
                (lookSeat, lookSlot) = Pick(targets);
                return new LookAction(lookSeat, lookSlot);
            case 11 or 12:
                return ChooseBlindSwap();
            default:
                return Send("0x0");
        }
    }

    private BotAction ChooseBlindSwap()
    {
        var worst = WorstSlot();
        if (worst < 0)
            return Send("0x0");
        var own = memory.Estimate(seat, worst, Unseen);
        (int Seat, int Slot) best = (-1, -1);
        var bestValue = int.MaxValue;
        foreach (var target in Targets(onlyUnseen: false))
        {
            var value = memory.Estimate(target.Seat, target.Slot, Unseen);
            if (memory[target.Seat, target.Slot] != BotMemory.Unknown && value < bestValue)
                (best, bestValue) = (target, value);
        }
        return best.Seat >= 0 && own - bestValue >= 3
            ? Send($"0x3x{best.Seat}{best.Slot}x{worst}", -1, Known(worst))
            : Send("0x0");
    }

    private BotAction AfterLook()
    {
        var card = memory[lookSeat, lookSlot];
        return Send(power == 13 ? $"0x4x{lookSeat}{lookSlot}" : $"0x2x{lookSeat}{lookSlot}", card);
    }

    private BotAction ChooseAfterKingLook()
    {
        var seen = memory.Estimate(lookSeat, lookSlot, Unseen);
        var worst = WorstSlot();
        return worst >= 0 && memory.Estimate(seat, worst, Unseen) - seen >= 2
            ? Send($"0x4x{lookSeat}{lookSlot}x{worst}", -1, Known(worst))
            : Send($"0x4x{lookSeat}{lookSlot}xx");
    }

    private bool ShouldCall()
    {
        var estimate = OwnSlots().Sum(s => memory.Estimate(seat, s, Unseen));
        // Later in a game the bar rises, so that every game comes to an end.
        return estimate <= 5 || (turnsPlayed >= 8 && estimate <= 12) || turnsPlayed >= 14;
    }

    private List<int> OwnSlots() => [.. Enumerable.Range(0, Cards.HandSize).Where(s => hand[s] != 0)];

    private List<int> SlotsOfValue(int value) =>
        [.. OwnSlots().Where(s => memory[seat, s] > 0 && Cards.Value(memory[seat, s]) == value)];

    /// <summary>The own slot believed to hold the most points; −1 for an empty hand.</summary>
    private int WorstSlot()
    {
        var slots = OwnSlots();
        if (slots.Count == 0)
            return -1;
        var most = slots.Max(s => memory.Estimate(seat, s, Unseen));
        return Pick(slots.Where(s => memory.Estimate(seat, s, Unseen) == most).ToList());
    }

    /// <summary>Cards of other players that a power may touch (never the caller's).</summary>
    private List<(int Seat, int Slot)> Targets(bool onlyUnseen)
    {
        var targets = new List<(int, int)>();
        for (var p = 0; p < memory.Players; p++)
        {
            if (p == seat || p == caller)
                continue;
            for (var c = 0; c < Cards.HandSize; c++)
            {
                var known = memory[p, c];
                if (known != 0 && (!onlyUnseen || known == BotMemory.Unknown))
                    targets.Add((p, c));
            }
        }
        return targets;
    }

    private int Known(int slot) => memory[seat, slot] > 0 ? memory[seat, slot] : -1;

    private T Pick<T>(List<T> options) => options[random.Next(options.Count)];

    private MoveAction SendBurn(string prefix, List<int> slots) =>
        new(prefix + string.Concat(slots), [.. slots.Select(s => memory[seat, s])], whoseTurn);

    private MoveAction Send(string code, params int[] cardValue) => new(code, cardValue, whoseTurn);

    private static int Int(JsonObject payload, string key) => payload[key]?.GetValue<int>() ?? 0;

    private static string Str(JsonObject payload, string key) => payload[key]?.GetValue<string>() ?? "";

    private static int[] Ints(JsonObject payload, string key) =>
        payload[key] is JsonArray array ? [.. array.Select(n => n!.GetValue<int>())] : [];
}
