using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Managers;

/// <summary>
/// Reads what the status line speaks of: names and ready marks from the table's model; the turn,
/// the caller and the phase as the table shows them (the replay brings the scene up to the model
/// move by move, and the line follows the scene); the step and power from the card selection.
/// </summary>
internal static class TableReader
{
    /// <summary>A cheap key of everything the status text depends on, compared each frame; nothing is allocated.</summary>
    public static Key KeyOf(TolvoManager table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var phase = Phase(table);
        return new Key(phase, TolvoManager.whoseTurn, TolvoManager.tolvoIndex, TolvoManager.hasPower, CardManager.moveCode, CardManager.playerTurnLocal,
            OwnReady(table), table.Model.Version);
    }

    /// <summary>Everything the status text depends on; the model's version stands for its names and ready marks.</summary>
    internal readonly record struct Key(StatusPhase Phase, int Turn, int Caller, int Power, string Step, bool MayTouch, bool OwnReady, long ModelVersion);

    /// <summary>The table as the status line tells it; <paramref name="othersDoing"/> is what the player on turn is doing, if known.</summary>
    public static TableReading Read(TolvoManager table, string? othersDoing)
    {
        ArgumentNullException.ThrowIfNull(table);
        var model = table.Model;
        return new TableReading
        {
            Phase = Phase(table),
            OwnSeat = model.OwnSeat,
            Turn = TolvoManager.whoseTurn,
            Caller = TolvoManager.tolvoIndex,
            Power = TolvoManager.hasPower,
            Step = CardManager.moveCode,
            MayTouch = CardManager.playerTurnLocal,
            OwnReady = OwnReady(table),
            Names = [.. model.Names],
            ReadySeats = [.. Enumerable.Range(0, model.SeatCount).Where(model.IsReady)],
            OthersDoing = othersDoing,
        };
    }

    private static StatusPhase Phase(TolvoManager table)
    {
        if (table.playerZones.Count == 0)
        {
            return StatusPhase.Empty;
        }

        if (table.IsDealing)
        {
            return StatusPhase.Dealing;
        }

        if (table.fireworkObjects.Count > 0 || table.gameOver is { activeSelf: true })
        {
            return StatusPhase.Over;
        }

        return table.readyToPlay is { activeSelf: true } ? StatusPhase.Ready : StatusPhase.Play;
    }

    /// <summary>Whether the local player is being asked to remember their two starting cards: the ready phase, Ready not yet pressed.</summary>
    public static bool RemembersStartingCards(TolvoManager table) => Phase(table) == StatusPhase.Ready && !OwnReady(table);

    private static bool OwnReady(TolvoManager table) => table.readyToPlay?.GetComponent<Button>() is { interactable: false };
}
