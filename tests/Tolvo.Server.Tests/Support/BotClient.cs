using System.Text.Json.Nodes;
using Tolvo.Server.Bots;
using Tolvo.Server.Game;

namespace Tolvo.Testing;

/// <summary>
/// A player at the far end of a real socket: the rules engineer's bot, fed exactly what a client
/// receives, answering through <see cref="RawSocketIoClient"/> with the events a client sends.
/// </summary>
public sealed class BotClient
{
    private readonly TolvoBot bot;
    private RawSocketIoClient client;
    private readonly SemaphoreSlim gate = new(1, 1);
    private int seat = -1;
    private bool thinking;
    private int restores;
    private bool atScoreTable;

    public BotClient(RawSocketIoClient client, int seed)
    {
        this.client = client;
        bot = new TolvoBot(seed);
        client.OnEvent = OnEventAsync;
    }

    /// <summary>Called with each "playerMove" payload as it arrives (before the bot answers).</summary>
    public Action<JsonObject>? OnMove { get; set; }

    /// <summary>Called with each action just before it is sent.</summary>
    public Action<BotAction>? OnAct { get; set; }

    /// <summary>Whether the bot answers at all; a stopped bot only listens.</summary>
    public bool Playing { get; set; } = true;

    public RawSocketIoClient Client => client;

    /// <summary>Plays on over <paramref name="next"/>, a new connection of the same player, with everything the bot has seen.</summary>
    public void Attach(RawSocketIoClient next)
    {
        client = next;
        next.OnEvent = OnEventAsync;
    }

    /// <summary>The seat the server last gave this client, −1 before the first deal.</summary>
    public int Seat => seat;

    /// <summary>
    /// A pause before each answer, as a person would take; zero answers at once from the receive
    /// loop. With a pause the bot thinks beside the receive loop, which keeps reading meanwhile.
    /// </summary>
    public TimeSpan ThinkTime { get; set; }

    private async Task OnEventAsync(string name, JsonNode? payload)
    {
        var obj = payload as JsonObject;
        if (name == "playerMove" && obj is not null)
            OnMove?.Invoke(obj);
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            // A client knows its seat from what it was told; the bot checks messages are for its seat.
            if (obj is not null && name is "startGame" or "rag" && obj["playerIndex"] is JsonValue index)
                seat = index.GetValue<int>();
            else if (obj is not null && name == "playerLeft" && obj["newIndex"] is JsonValue renumbered)
                seat = renumbered.GetValue<int>();
            bot.Observe(new Outgoing(seat, name, obj));
            if (name == "rag")
            {
                // The table is rebuilt from the restore: what was decided before it is void, and a
                // seat put back at the score table has its "play again" to press once more (it
                // cannot tell whether a choice made before its line dropped reached the server).
                restores++;
                atScoreTable = obj?["subState"] is JsonValue sub && sub.GetValue<int>() == 3;
            }
            if (!Playing || thinking)
                return;
            await DecideAsync().ConfigureAwait(false);
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Acts at once without a pause; with one, starts thinking about the next action, if there is one.</summary>
    private async Task DecideAsync()
    {
        if (ThinkTime <= TimeSpan.Zero)
        {
            await ActAsync().ConfigureAwait(false);
        }
        else if (Next() is { } action)
        {
            // Only a bot with something to do waits out its pause; the others stay idle.
            thinking = true;
            _ = ThinkAsync(action, restores);
        }
    }

    private async Task ThinkAsync(BotAction action, int decidedAt)
    {
        await Task.Delay(ThinkTime).ConfigureAwait(false);
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            thinking = false;
            if (!Playing)
                return;
            if (decidedAt != restores)
            {
                await DecideAsync().ConfigureAwait(false);
                return;
            }
            await SendAsync(action).ConfigureAwait(false);
            await ActAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // the connection is gone; nothing to answer
        }
        finally
        {
            gate.Release();
        }
    }

    private async Task ActAsync()
    {
        while (Next() is { } action)
            await SendAsync(action).ConfigureAwait(false);
    }

    private BotAction? Next()
    {
        if (!atScoreTable)
            return bot.NextAction();
        atScoreTable = false;
        return new PlayAgainAction();
    }

    private Task SendAsync(BotAction action)
    {
        OnAct?.Invoke(action);
        var (eventName, body) = ToWire(action);
        return client.EmitAsync(eventName, body);
    }

    /// <summary>The event a client sends for a bot's action.</summary>
    public static (string Event, JsonObject? Payload) ToWire(BotAction action) => action switch
    {
        ReadyAction => ("cardsSeenReadyPlay", null),
        PlayAgainAction => ("playAgain", null),
        MoveAction move => ("playerMove", new JsonObject
        {
            ["move"] = move.Move,
            ["cardValue"] = new JsonArray(move.CardValue.Select(v => (JsonNode?)v).ToArray()),
            ["turnPointer"] = move.TurnPointer,
        }),
        LookAction look => ("needCardInfo", new JsonObject
        {
            ["playerIndex"] = look.PlayerIndex,
            ["cardIndex"] = look.CardIndex,
            ["cardValue"] = 0,
        }),
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "unknown bot action"),
    };
}
