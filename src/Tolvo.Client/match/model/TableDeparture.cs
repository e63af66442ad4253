namespace Project.Managers;

/// <summary>A "playerLeft" at the table ("leftWhat" 2), as the model reads it.</summary>
/// <param name="Leaver">The leaver's server seat before the departure.</param>
/// <param name="NewIndex">This client's server seat after it.</param>
/// <param name="TurnPointer">The seat on turn after it, in the new numbering.</param>
/// <param name="SubState">The phase of the match (2 in the ready phase).</param>
/// <param name="ReadyStatus">By new seat, 1 for a player who is ready (ready phase only).</param>
/// <param name="RemoveTolvo">Whether a call is withdrawn with the leaver.</param>
/// <param name="TurnRecorder">The move code of the turn in progress, or "-1" for none.</param>
/// <param name="LeaversTurn">Whether the turn in progress was the leaver's, which the server has completed.</param>
/// <param name="ClosedTopCard">The closed deck's top after the server completed the leaver's turn (0 when not sent).</param>
/// <param name="OpenCard">The open card after it (0 when not sent).</param>
public sealed record TableDeparture(
    int Leaver,
    int NewIndex,
    int TurnPointer,
    int SubState,
    IReadOnlyList<int> ReadyStatus,
    bool RemoveTolvo,
    string TurnRecorder,
    bool LeaversTurn,
    int ClosedTopCard,
    int OpenCard);
