using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Managers;

/// <summary>
/// Reads what the status line speaks of from the table manager and the card selection: the one
/// place that knows where those live.
/// </summary>
internal static class TableReader
{
    private const int SEAT_MARKER = 4;

    /// <summary>A cheap key of everything the status text depends on, compared each frame; nothing is allocated.</summary>
    public static Key KeyOf(TolvoManager table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var phase = Phase(table);
        var data = table.gameStartData;
        return new Key(phase, TolvoManager.whoseTurn, TolvoManager.tolvoIndex, TolvoManager.hasPower, CardManager.moveCode, CardManager.playerTurnLocal,
            OwnReady(table), phase == StatusPhase.Ready ? ReadyMask(table) : 0, data.playerNames, data.noOfPlayers, data.playerIndex);
    }

    /// <summary>Everything the status text depends on; the names compare as the same array or not.</summary>
    internal readonly record struct Key(StatusPhase Phase, int Turn, int Caller, int Power, string Step, bool MayTouch, bool OwnReady, int ReadyMask, object Names, int Seats, int Own);

    /// <summary>The table as the status line tells it; <paramref name="othersDoing"/> is what the player on turn is doing, if known.</summary>
    public static TableReading Read(TolvoManager table, string? othersDoing)
    {
        ArgumentNullException.ThrowIfNull(table);
        var data = table.gameStartData;
        var phase = Phase(table);
        var mask = phase == StatusPhase.Ready ? ReadyMask(table) : 0;
        return new TableReading
        {
            Phase = phase,
            OwnSeat = data.playerIndex,
            Turn = TolvoManager.whoseTurn,
            Caller = TolvoManager.tolvoIndex,
            Power = TolvoManager.hasPower,
            Step = CardManager.moveCode,
            MayTouch = CardManager.playerTurnLocal,
            OwnReady = OwnReady(table),
            Names = [.. data.playerNames.Take(data.noOfPlayers)],
            ReadySeats = [.. Enumerable.Range(0, data.noOfPlayers).Where(seat => (mask & (1 << seat)) != 0)],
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

    private static bool OwnReady(TolvoManager table) => table.readyToPlay?.GetComponent<Button>() is { interactable: false };

    /// <summary>Server seats whose seat marker is lit in the ready phase, one bit each.</summary>
    private static int ReadyMask(TolvoManager table)
    {
        var mask = 0;
        for (var seat = 0; seat < table.gameStartData.noOfPlayers && seat < 31; seat++)
        {
            if (table.ZoneOfSeat(seat) is { } zone && zone.childCount > SEAT_MARKER && zone.GetChild(SEAT_MARKER).gameObject.activeSelf)
            {
                mask |= 1 << seat;
            }
        }

        return mask;
    }
}
