/*
 * Turns a time into a value by way of keyframes held in ascending time order. The constructor and
 * AddKey both restore that order, because Evaluate finds the surrounding pair by scanning forward.
 * The factories differ only in the slopes they put on their two keys, and Evaluate does the
 * blending.
 */
namespace Tolvo.Engine;

/// <summary>One point of an <see cref="AnimationCurve"/> with its incoming and outgoing slopes.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>An easing curve through keyframes, cubic Hermite between them, flat beyond the ends.</summary>
public sealed class AnimationCurve : ICopyable
{
    private readonly List<Keyframe> keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = [.. keys.OrderBy(k => k.time)];
    }

    public IReadOnlyList<Keyframe> keyframes => keys;

    public int length => keys.Count;

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Equal times would divide by zero, so they get slope 0. From (0, 0) to (2, 1) the slope
        // is 0.5.
        var slope = timeEnd == timeStart ? 0 : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, slope), new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public void AddKey(Keyframe key)
    {
        keys.Add(key);
        keys.Sort((a, b) => a.time.CompareTo(b.time));
    }

    public float Evaluate(float time)
    {
        if (keys.Count == 0)
        {
            return 0;
        }

        if (time <= keys[0].time)
        {
            return keys[0].value;
        }

        if (time >= keys[^1].time)
        {
            return keys[^1].value;
        }

        // Past both end checks, time lies strictly between the first and last keys, so the scan
        // stops by the last key and span is positive even when keys share a time.
        var i = 1;
        while (keys[i].time < time)
        {
            i++;
        }

        var a = keys[i - 1];
        var b = keys[i];
        var span = b.time - a.time;
        var t = (time - a.time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        // Tangents are value per unit of time, hence the factor span. With flat tangents from 0 to
        // 1, t = 0.25 gives 0.15625.
        return (((2 * t3) - (3 * t2) + 1) * a.value)
            + ((t3 - (2 * t2) + t) * span * a.outTangent)
            + (((-2 * t3) + (3 * t2)) * b.value)
            + ((t3 - t2) * span * b.inTangent);
    }

    object ICopyable.CopyFor(Func<object?, object?> remap) => new AnimationCurve([.. keys]);
}
