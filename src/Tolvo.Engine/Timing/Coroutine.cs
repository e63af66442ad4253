using System.Collections;

namespace Tolvo.Engine;

/// <summary>
/// A running timed sequence. Yield null for the next frame, a <see cref="WaitForSeconds"/>,
/// a <see cref="WaitForFixedUpdate"/>, a <see cref="WaitUntil"/>, another <see cref="Coroutine"/>
/// (resumes when that one has ended) or an <see cref="IEnumerator"/> (runs it nested).
/// </summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal List<Coroutine>? waiters;
    internal WaitKind wait;
    internal long resumeFrame;
    internal long resumeTicks;
    internal long resumeFixedStep;
    internal Func<bool>? until;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Component Owner { get; }

    /// <summary>Ended: ran to its end, was stopped, or its object went away.</summary>
    public bool isDone { get; internal set; }

    internal enum WaitKind
    {
        None,
        Frame,
        Seconds,
        FixedStep,
        Coroutine,
        Until,
    }
}
