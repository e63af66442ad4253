namespace Tolvo.Engine;

/// <summary>The running game's time, read by game code.</summary>
public static class Time
{
    /// <summary>Seconds of the current frame; inside a fixed step, the fixed step.</summary>
    public static float deltaTime
    {
        get
        {
            var clock = Game.Current.Clock;
            return clock.InFixedStep ? fixedDeltaTime : clock.DeltaTicks / (float)Clock.TicksPerSecond;
        }
    }

    public static float fixedDeltaTime => Clock.FixedStepTicks / (float)Clock.TicksPerSecond;

    /// <summary>Seconds since the game started.</summary>
    public static float time => (float)(Game.Current.Clock.Ticks / (double)Clock.TicksPerSecond);

    public static long frameCount => Game.Current.Clock.FrameCount;
}
