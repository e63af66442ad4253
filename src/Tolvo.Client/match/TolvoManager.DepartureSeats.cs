using Tolvo.Engine;

namespace Project.Managers;

/// <summary>The table without a player who left (<see cref="SeatRemoval"/>).</summary>
public sealed partial class TolvoManager
{
    /// <summary>The tint of a leaver's zone: 200/255 grey.</summary>
    public static readonly Color LeaverTint = new(0.78431374f, 0.78431374f, 0.78431374f, 1);
}
