namespace Tolvo.Server.Game;

public sealed partial class Match
{
    /// <summary>The seat leaves for good: "playerLeft" ("leftWhat" 2) to every other seat, renumbered.</summary>
    /// <remarks>
    /// A turn under way of the leaver is completed for them: a held open card goes back, a drawn
    /// card is thrown without its power, a granted power is refused, a black-king look keeps
    /// everything; the turn passes on. A caller who leaves withdraws the call. When the turn then
    /// reaches the caller, the game ends and a "playerMove" "0x0" of the caller's seat (a code
    /// every client replays as nothing) carries "gameEnd". When one player is left, that player
    /// gets the "playerLeft" alone (the client then offers only to quit), wins, and the match is
    /// <see cref="MatchPhase.Abandoned"/>. In the ready phase "startPlay" follows if everyone left
    /// is ready; after a game, the next deal follows if everyone left has asked for it. A look
    /// at the leaver's card is forgotten and the power that made it can be used again.
    /// </remarks>
    public MatchResult Leave(int seat)
    {
        if (!IsSeat(seat))
            return MatchResult.Refuse("no such seat");
        var messages = new List<Outgoing>();
        var subState = SubState();
        var playing = phase is MatchPhase.Play or MatchPhase.LastRound;
        var wasTheirTurn = playing && seat == turn;
        var recorded = playing ? LastTurnCode() : "-1";
        if (wasTheirTurn)
            recorded = CompleteTurnOfLeaver();
        var removeTolvo = caller == seat;
        if (removeTolvo)
        {
            caller = -1;
            // Only a game under way goes back to plain play; a finished one stays at its score table.
            if (playing)
            {
                phase = MatchPhase.Play;
                subState = SubState();
            }
        }
        var turnBefore = turn;
        RemoveSeat(seat);
        if (!wasTheirTurn && turn != turnBefore)
            turnBeforeDeparture = turnBefore;
        if (names.Count == 0)
            return MatchResult.Of(messages);
        if (phase is MatchPhase.NotStarted or MatchPhase.Abandoned)
            return MatchResult.Of(messages);
        var gameEnds = wasTheirTurn && phase == MatchPhase.LastRound && turn == caller;
        if (names.Count == 1)
        {
            phase = MatchPhase.Abandoned;
            winners.Clear();
            winners.Add(0);
        }
        var turnStarts = stage == TurnStage.Start && !gameEnds && phase is MatchPhase.Ready or MatchPhase.Play or MatchPhase.LastRound;
        if (wasTheirTurn && !gameEnds)
            turnsStarted++;
        for (var recipient = 0; recipient < names.Count; recipient++)
        {
            var json = payloads.Begin();
            json.WriteNumber("leftWhat", 2);
            json.WriteNumber("index", seat);
            json.WriteNumber("newIndex", recipient);
            json.WriteNumber("turnPointer", turn);
            json.WriteNumber("subState", subState);
            PayloadWriter.Flags(json, "playersReadyStatus", ready);
            json.WriteNumber("removeTolvo", removeTolvo ? 1 : 0);
            json.WriteString("turnRecorder", recorded);
            json.WriteBoolean("wlpt", wasTheirTurn);
            json.WriteNumber("closedTopCard", turnStarts ? ClosedTop : 0);
            json.WriteNumber("openCard", OpenTop);
            messages.Add(payloads.End(recipient, Events.PlayerLeft));
        }
        if (phase == MatchPhase.Abandoned)
            return MatchResult.Of(messages);
        if (gameEnds)
        {
            EndGame();
            EmitMove(new MoveBroadcast(caller, MoveGrammar.Refuse) { EndsTurn = true, GameEnds = true }, messages);
        }
        StartPlayWhenAllReady(messages);
        DealWhenAllWantAgain(messages);
        return MatchResult.Of(messages);
    }

    /// <summary>The restore's and the departure's number for the phase.</summary>
    private int SubState() => phase switch
    {
        MatchPhase.NotStarted or MatchPhase.Ready => 2,
        MatchPhase.Play => 1,
        MatchPhase.LastRound => 4,
        _ => 3,
    };

    /// <summary>The codes of the turn under way, oldest first, as the clients have seen them.</summary>
    private List<string> TurnCodes() => stage switch
    {
        TurnStage.Taken => [MoveGrammar.Take],
        TurnStage.Drawn => [MoveGrammar.Draw],
        TurnStage.Power => [MoveGrammar.Draw, MoveGrammar.Throw],
        TurnStage.KingLooked => [MoveGrammar.Draw, MoveGrammar.Throw, KingLookCode()],
        _ => [],
    };

    private string KingLookCode() => MoveGrammar.KingLook(lookSeat, lookSlot);

    private string LastTurnCode()
    {
        var codes = TurnCodes();
        return codes.Count > 0 ? codes[^1] : MoveGrammar.NoTurn;
    }

    /// <summary>Finishes the leaver's turn the quiet way; returns the code the clients finish it from.</summary>
    private string CompleteTurnOfLeaver()
    {
        var code = stage switch
        {
            TurnStage.Drawn => MoveGrammar.Draw,
            TurnStage.Power => MoveGrammar.Throw,
            TurnStage.KingLooked => KingLookCode(),
            _ => MoveGrammar.NoTurn,
        };
        if (stage == TurnStage.Drawn)
            open.Add(drawn);
        ClearTurn();
        return code;
    }

    private void RemoveSeat(int seat)
    {
        names.RemoveAt(seat);
        hands.RemoveAt(seat);
        penalties.RemoveAt(seat);
        ready.RemoveAt(seat);
        wantsAgain.RemoveAt(seat);
        var count = names.Count;
        if (count == 0)
            return;
        // The player after the leaver inherits the leaver's number, so a passed turn lands there.
        turn = turn > seat ? turn - 1 : turn == seat ? seat % count : turn;
        firstPlayer = firstPlayer > seat ? firstPlayer - 1 : firstPlayer == seat ? seat % count : firstPlayer;
        if (caller > seat)
            caller--;
        if (lookSeat == seat)
        {
            // The card looked at has gone; the power is there to use again.
            (lookSeat, lookSlot) = (-1, -1);
            if (stage == TurnStage.KingLooked)
                stage = TurnStage.Power;
        }
        else if (lookSeat > seat)
            lookSeat--;
        winners.Remove(seat);
        for (var i = 0; i < winners.Count; i++)
        {
            if (winners[i] > seat)
                winners[i]--;
        }
    }
}
