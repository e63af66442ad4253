using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Tolvo.Server.Bots;
using Tolvo.Server.Game;
using Tolvo.Server.Protocol;

namespace Tolvo.Server.Lobbies;

/// <summary>
/// Hosts the rules core's <see cref="Match"/> for a lobby: reads the untrusted match events into
/// commands, sends every resulting message to its seat (a person's connection or a computer
/// player's mind) and lets the computer players act. Every call comes under the lobby's lock.
/// The turn clock's part is in MatchHost.Clock.cs.
/// </summary>
internal sealed partial class MatchHost(Lobby lobby) : IDisposable
{
    private const int MaxMoveLength = 16;
    private const int MaxCardValues = 8;
    private const int MaxBotStepsPerRound = 2000;
    private const int MaxRefusalsInARow = 4;

    private Match? match;
    private bool pumping;

    public void Start()
    {
        var members = lobby.Members;
        var options = lobby.Options;
        int first = options.FirstPlayer is { } fixedSeat && fixedSeat < members.Count
            ? fixedSeat
            : RandomNumberGenerator.GetInt32(members.Count);
        match = new Match(members.Select(m => m.Name).ToList(), first, options.Shuffler);
        foreach (var member in members.Where(m => m.IsBot))
            member.Brain = new TolvoBot(RandomNumberGenerator.GetInt32(int.MaxValue));
        StartClock(members);
        Apply(-1, "start", match.Start());
    }

    /// <summary>A match event from the person at <paramref name="seat"/>.</summary>
    public void Handle(int seat, string eventName, JsonElement payload)
    {
        if (match is null)
            return;
        PersonActs(seat);
        if (eventName == Events.RequestBack)
            return;
        var result = eventName switch
        {
            Events.CardsSeenReadyPlay => match.Ready(seat),
            Events.PlayAgain => match.PlayAgain(seat),
            Events.PlayerMove => ReadMove(payload, out var move, out var cards, out var turn)
                ? match.Move(seat, move, cards, turn)
                : MatchResult.Refuse("not a PlayerMoveSend {move, cardValue, turnPointer}"),
            Events.NeedCardInfo => Payload.TryInt(payload, "playerIndex", out var player) && Payload.TryInt(payload, "cardIndex", out var slot)
                ? match.NeedCardInfo(seat, player, slot)
                : MatchResult.Refuse("not a NeedCardInfo {playerIndex, cardIndex}"),
            _ => MatchResult.Refuse("not a match event"),
        };
        Apply(seat, eventName, result);
    }

    /// <summary>The seat leaves for good; the seats above it move down by one.</summary>
    public void Leave(int seat)
    {
        var result = match?.Leave(seat) ?? MatchResult.Of([]);
        var leaver = lobby.Members[seat];
        leaver.ThinkTimer?.Dispose();
        clock?.SeatLeft(seat);
        lobby.DropSeat(seat);
        // The core addresses the departure's messages by the renumbered seats.
        Apply(-1, "leave", result);
    }

    /// <summary>The "rag" payload for a returning person.</summary>
    public JsonObject Restore(int seat) => match?.Restore(seat) ?? new JsonObject { ["subState"] = 3 };

    /// <summary>A digest of the whole match state, for tests that check a refusal changed nothing.</summary>
    public string Describe() => match?.Fingerprint() ?? "";

    public void Dispose()
    {
        foreach (var member in lobby.Members)
        {
            member.ThinkTimer?.Dispose();
            member.ThinkTimer = null;
        }
        StopClock();
        match = null;
    }

    private static bool ReadMove(JsonElement payload, out string move, out int[] cards, out int turn)
    {
        cards = [];
        turn = 0;
        return Payload.TryString(payload, "move", out move)
            && move.Length is > 0 and <= MaxMoveLength
            && Payload.TryIntArray(payload, "cardValue", MaxCardValues, out cards)
            && Payload.TryInt(payload, "turnPointer", out turn);
    }

    private void Apply(int seat, string what, MatchResult result)
    {
        if (!result.Accepted)
        {
            lobby.Refuse(seat >= 0 && seat < lobby.Members.Count ? lobby.Members[seat].Player : null, "move refused", $"refused {what} from seat {seat}: {Wire.LogText.Escape(result.Refusal)}");
            return;
        }
        Deliver(result.Messages);
        FollowClock();
        RunBots();
    }

    private void Deliver(IReadOnlyList<Outgoing> messages)
    {
        var members = lobby.Members;
        foreach (var message in messages)
        {
            if (message.Seat < 0 || message.Seat >= members.Count)
                continue;
            var member = members[message.Seat];
            if (member.Brain is { } brain)
            {
                brain.Observe(message);
                continue;
            }
            member.StandIn?.Observe(message);
            if (message.Seat == playingFor)
                playedForMessages = true;
            else
                lobby.SendTo(message);
        }
    }

    /// <summary>
    /// Lets every computer player act. Without a think delay they act at once, in a bounded loop
    /// (never by recursion); with one, each waits on a timer of the lobby's clock.
    /// </summary>
    private void RunBots()
    {
        if (pumping || match is null)
            return;
        var delay = lobby.Options.BotThinkDelay;
        if (delay > TimeSpan.Zero)
        {
            for (int seat = 0; seat < lobby.Members.Count; seat++)
                ScheduleThink(lobby.Members[seat], Mind(seat), delay);
            return;
        }
        pumping = true;
        try
        {
            int steps = 0;
            bool acted = true;
            while (acted && steps < MaxBotStepsPerRound && match is not null)
            {
                acted = false;
                for (int seat = 0; seat < lobby.Members.Count; seat++)
                {
                    if (Mind(seat) is { } brain && Act(seat, brain))
                    {
                        acted = true;
                        steps++;
                    }
                }
            }
            if (steps >= MaxBotStepsPerRound)
                lobby.Log.LogWarning("Lobby {Lobby}: computer players stopped after {Steps} steps", lobby.Code, steps);
        }
        finally
        {
            pumping = false;
        }
    }

    private void ScheduleThink(LobbyMember member, TolvoBot? mind, TimeSpan delay)
    {
        if (mind is null || member.ThinkTimer is not null)
            return;
        member.ThinkTimer = lobby.Options.TimeProvider.CreateTimer(
            _ => lobby.Post(() =>
            {
                member.ThinkTimer?.Dispose();
                member.ThinkTimer = null;
                int seat = lobby.SeatOf(member);
                if (seat < 0 || Mind(seat) is not { } brain || match is null)
                    return;
                if (Act(seat, brain))
                    RunBots();
            }),
            null, delay, Timeout.InfiniteTimeSpan);
    }

    /// <summary>One action of the computer player at <paramref name="seat"/>; false when it had nothing to do.</summary>
    private bool Act(int seat, TolvoBot brain)
    {
        for (int refusals = 0; refusals < MaxRefusalsInARow; refusals++)
        {
            var action = brain.NextAction();
            if (action is null || match is null)
                return false;
            var result = action.ApplyTo(match, seat);
            if (result.Accepted)
            {
                PlayFor(seat, () => Deliver(result.Messages));
                FollowClock();
                return true;
            }
            lobby.Log.LogWarning("Lobby {Lobby}: computer player at {Seat} was refused {Action}: {Reason}", lobby.Code, seat, action, result.Refusal);
            brain.Refused(result.Refusal!);
        }
        return false;
    }
}
