using Tolvo.Server.Game;

namespace Tolvo.Server.Bots;

public sealed partial class TolvoBot
{
    /// <summary>A copy of the bot's mind, to store with its match; the bot goes on unchanged.</summary>
    public BotState Save() => new()
    {
        Seed = seed,
        Choices = choices,
        Memory = [.. Enumerable.Range(0, memory.Players).Select(p => Enumerable.Range(0, Cards.HandSize).Select(c => memory[p, c]).ToArray())],
        Hand = (int[])hand.Clone(),
        Seat = seat,
        WhoseTurn = whoseTurn,
        Caller = caller,
        ClosedTopCard = closedTopCard,
        OpenCard = openCard,
        Playing = playing,
        NeedReady = needReady,
        NeedPlayAgain = needPlayAgain,
        Awaiting = awaiting,
        Fallback = fallback,
        TurnsPlayed = turnsPlayed,
        Stage = (int)stage,
        DrawnCard = drawnCard,
        Power = power,
        PlannedSlot = plannedSlot,
        LookSeat = lookSeat,
        LookSlot = lookSlot,
    };

    /// <summary>
    /// The bot <paramref name="state"/> describes, choosing on exactly as the saved one would have;
    /// a state no bot can be in is refused with <see cref="InvalidDataException"/>.
    /// </summary>
    public static TolvoBot Load(BotState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        static bool IsCard(int card) => card is >= -1 and <= Cards.PackSize;
        var sound = state.Choices >= 0
            && state.Memory is { Count: <= 4 } && state.Memory.TrueForAll(hand => hand?.Length == Cards.HandSize && hand.All(IsCard))
            && state.Hand is { Length: Cards.HandSize } && state.Hand.All(IsCard)
            && Enum.IsDefined((BotStage)state.Stage);
        if (!sound)
            throw new InvalidDataException("the stored computer player is not one a computer player can be");
        var bot = new TolvoBot(state.Seed)
        {
            hand = (int[])state.Hand.Clone(),
            seat = state.Seat,
            whoseTurn = state.WhoseTurn,
            caller = state.Caller,
            closedTopCard = state.ClosedTopCard,
            openCard = state.OpenCard,
            playing = state.Playing,
            needReady = state.NeedReady,
            needPlayAgain = state.NeedPlayAgain,
            awaiting = state.Awaiting,
            fallback = state.Fallback,
            turnsPlayed = state.TurnsPlayed,
            stage = (BotStage)state.Stage,
            drawnCard = state.DrawnCard,
            power = state.Power,
            plannedSlot = state.PlannedSlot,
            lookSeat = state.LookSeat,
            lookSlot = state.LookSlot,
        };
        bot.memory.Reset(state.Memory.Count);
        for (var p = 0; p < state.Memory.Count; p++)
        {
            for (var c = 0; c < Cards.HandSize; c++)
                bot.memory[p, c] = state.Memory[p][c];
        }
        // Each choice took one draw of the generator, whatever its range: draw as many again.
        for (var drawn = 0L; drawn < state.Choices; drawn++)
            bot.random.Next();
        bot.choices = state.Choices;
        return bot;
    }
}
