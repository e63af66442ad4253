namespace Tolvo.Engine;

/// <summary>
/// The game clock in whole ticks of 100 ns, so that waits compare exactly against a target
/// (a float countdown drifts by a frame). Advanced only by the frame loop.
/// </summary>
public sealed class Clock
{
    public const long TicksPerSecond = TimeSpan.TicksPerSecond;

    /// <summary>The fixed simulation step, 0.02 s.</summary>
    public const long FixedStepTicks = TicksPerSecond / 50;

    /// <summary>A longer frame than this is cut short, so one stall does not run a burst of fixed steps.</summary>
    public const long MaxFrameTicks = TicksPerSecond / 4;

    public long Ticks { get; private set; }

    public long DeltaTicks { get; private set; }

    public long FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    internal long Accumulator { get; set; }

    internal bool InFixedStep { get; set; }

    public static long ToTicks(double seconds) => (long)Math.Ceiling(seconds * TicksPerSecond);

    internal void BeginFrame(long deltaTicks)
    {
        DeltaTicks = Math.Clamp(deltaTicks, 0, MaxFrameTicks);
        Ticks += DeltaTicks;
        FrameCount++;
        Accumulator += DeltaTicks;
    }

    internal void CountFixedStep() => FixedStepCount++;
}
