using Tolvo.Engine;

namespace Project.Utility;

/// <summary>A debounce timer advanced by its owner once per frame.</summary>
public sealed class Cooldown
{
    /// <summary>Seconds a cooldown lasts.</summary>
    public float length;

    /// <summary>Seconds accumulated since the cooldown started.</summary>
    public float currentTime;

    /// <summary>Whether the cooldown is running.</summary>
    public bool onCooldown;

    public Cooldown(float Length, bool StartWithCooldown)
    {
        length = Length;
        currentTime = 0f;
        onCooldown = StartWithCooldown;
    }

    /// <summary>Advances a running cooldown by the current frame's duration; the owner calls it once per frame.</summary>
    public void CooldownUpdate() => CooldownUpdate(Time.deltaTime);

    /// <summary>Advances a running cooldown by <paramref name="deltaTime"/> seconds; it ends once the length is reached.</summary>
    public void CooldownUpdate(float deltaTime)
    {
        if (!onCooldown)
            return;
        currentTime += deltaTime;
        if (length <= currentTime)
        {
            onCooldown = false;
            currentTime = 0f;
        }
    }

    public bool IsOnCooldown() => onCooldown;

    /// <summary>Starts the cooldown from zero, also when it is already running.</summary>
    public void StartCooldown()
    {
        currentTime = 0f;
        onCooldown = true;
    }
}
