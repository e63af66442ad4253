using Project.Utility;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>Taps that do nothing say why, and none is taken while the line to the server is down.</summary>
public sealed partial class CardManager
{
    /// <summary>The table's lock while the connection is down; none means always open.</summary>
    public LineWatch? lineWatch;

    /// <summary>A tap on a card did nothing, for this reason.</summary>
    public event Action<TapRefusal>? Refused;

    /// <summary>The refusal of any tap on a card before anything moves; <see cref="TapRefusal.None"/> when taps are taken now.</summary>
    private TapRefusal TapsRefused()
    {
        if (lineWatch is { Locked: true })
        {
            // Nothing is animated that the server would never hear of.
            return TapRefusal.Offline;
        }

        if (tolvoManager is null || tolvoManager.gameStartData.playerIndex != TolvoManager.whoseTurn)
        {
            return TapRefusal.NotYourTurn;
        }

        return playerTurnLocal ? TapRefusal.None : TapRefusal.StepUnderWay;
    }

    private void Refuse(TapRefusal refusal)
    {
        if (refusal != TapRefusal.None)
        {
            Refused?.Invoke(refusal);
        }
    }
}
