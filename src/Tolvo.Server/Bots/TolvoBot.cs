using Tolvo.Server.Game;

namespace Tolvo.Server.Bots;

/// <summary>
/// A computer player. It learns only from the messages of its own seat (give it exactly what a
/// client in that seat would receive) and answers with the next thing to send, or null while it
/// waits. The host decides when to ask, so it can add a human-like delay. Deterministic for a seed.
/// </summary>
public sealed class TolvoBot
{
    /// <summary>A bot whose choices among equal options follow <paramref name="seed"/>.</summary>
    public TolvoBot(int seed)
    {
        throw new NotImplementedException();
    }

    /// <summary>Takes in one message sent to the bot's seat.</summary>
    public void Observe(Outgoing message) => throw new NotImplementedException();

    /// <summary>What to send now, or null when there is nothing to do until the next message.</summary>
    public BotAction? NextAction() => throw new NotImplementedException();

    /// <summary>Tells the bot that its last action was refused, so it can pick another.</summary>
    public void Refused(string reason) => throw new NotImplementedException();
}
