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
    private readonly RawSocketIoClient client;
    private int seat = -1;

    public BotClient(RawSocketIoClient client, int seed)
    {
        this.client = client;
        bot = new TolvoBot(seed);
        client.OnEvent = OnEventAsync;
    }

    /// <summary>Called with each "playerMove" payload as it arrives (before the bot answers).</summary>
    public Action<JsonObject>? OnMove { get; set; }

    /// <summary>Whether the bot answers at all; a stopped bot only listens.</summary>
    public bool Playing { get; set; } = true;

    public RawSocketIoClient Client => client;

    private async Task OnEventAsync(string name, JsonNode? payload)
    {
        var obj = payload as JsonObject;
        if (name == "playerMove" && obj is not null)
            OnMove?.Invoke(obj);
        // A client knows its seat from what it was told; the bot checks messages are for its seat.
        if (obj is not null && name is "startGame" or "rag" && obj["playerIndex"] is JsonValue index)
            seat = index.GetValue<int>();
        else if (obj is not null && name == "playerLeft" && obj["newIndex"] is JsonValue renumbered)
            seat = renumbered.GetValue<int>();
        bot.Observe(new Outgoing(seat, name, obj));
        if (!Playing)
            return;
        while (bot.NextAction() is { } action)
        {
            var (eventName, body) = ToWire(action);
            await client.EmitAsync(eventName, body).ConfigureAwait(false);
        }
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
