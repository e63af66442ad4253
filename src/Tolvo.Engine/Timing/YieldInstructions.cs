namespace Tolvo.Engine;

/// <summary>Resumes a sequence once this many seconds of game time have passed (at the earliest on the next frame).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes a sequence right after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
}

/// <summary>Resumes a sequence on the first frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
