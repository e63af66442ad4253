/*
 * Drives each sequence through Advance, which runs it until it yields something to wait for and
 * records that wait on the Coroutine. ResumeFrame and ResumeFixedStep scan the running list for
 * waits that have come due, while a sequence waiting on another is resumed by that one's Finish.
 * Finish marks a sequence as done but leaves it in the list; ResumeFrame sweeps it out after its
 * loop, so indices hold while sequences start and stop one another.
 */
using System.Collections;

namespace Tolvo.Engine;

/// <summary>Runs the timed sequences of one game in the order they were started.</summary>
internal sealed class CoroutineScheduler(Game game)
{
    private readonly List<Coroutine> running = [];

    /// <summary>
    /// Includes ended sequences until the next ResumeFrame sweeps them out.
    /// </summary>
    public int Count => running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Sequence not started: {owner} is not active.");
            // Handed back as done, so a sequence that yields it carries on at once.
            coroutine.isDone = true;
            return coroutine;
        }

        running.Add(coroutine);
        // The first stretch, up to the first wait, runs before Start returns.
        Advance(coroutine);
        return coroutine;
    }

    public void Stop(Coroutine coroutine) => Finish(coroutine);

    public void StopAll(Component owner)
    {
        // Indexed because Finish can resume waiters that start new sequences, and growing the list
        // would break a foreach.
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].Owner == owner && !running[i].isDone)
            {
                Finish(running[i]);
            }
        }
    }

    /// <summary>Resumes what waits for the frame, for seconds or for a condition.</summary>
    public void ResumeFrame()
    {
        var frame = game.Clock.FrameCount;
        var ticks = game.Clock.Ticks;
        // Sequences started during this pass lie beyond count and are left for the next one; Start
        // has already run their first stretch.
        var count = running.Count;
        for (var i = 0; i < count && i < running.Count; i++)
        {
            var coroutine = running[i];
            if (coroutine.isDone)
            {
                continue;
            }

            var ready = coroutine.wait switch
            {
                Coroutine.WaitKind.Frame => frame >= coroutine.resumeFrame,
                Coroutine.WaitKind.Seconds => frame >= coroutine.resumeFrame && ticks >= coroutine.resumeTicks,
                Coroutine.WaitKind.Until => frame >= coroutine.resumeFrame && Check(coroutine),
                _ => false,
            };
            if (ready)
            {
                Advance(coroutine);
            }
        }

        running.RemoveAll(static c => c.isDone);
    }

    public void ResumeFixedStep()
    {
        var step = game.Clock.FixedStepCount;
        var count = running.Count;
        for (var i = 0; i < count && i < running.Count; i++)
        {
            var coroutine = running[i];
            // A wait begun at step 7 stores 8, so it resumes once the count reaches 8.
            if (!coroutine.isDone && coroutine.wait == Coroutine.WaitKind.FixedStep && step >= coroutine.resumeFixedStep)
            {
                Advance(coroutine);
            }
        }
    }

    private static bool Check(Coroutine coroutine)
    {
        try
        {
            return coroutine.until!();
        }
        catch (Exception exception)
        {
            Debug.LogException(exception);
            // A throwing condition counts as met, so the sequence moves on instead of failing
            // again each frame.
            return true;
        }
    }

    private void Advance(Coroutine coroutine)
    {
        while (!coroutine.isDone)
        {
            // Tested before each step: an inactive owner ends the sequence rather than pausing it.
            if (coroutine.Owner.destroyed || !coroutine.Owner.gameObject.activeInHierarchy)
            {
                Finish(coroutine);
                return;
            }

            var top = coroutine.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                Debug.LogException(exception);
                Finish(coroutine);
                return;
            }

            if (!moved)
            {
                // When a nested routine ends, the one that yielded it continues in the same frame.
                coroutine.stack.Pop();
                if (coroutine.stack.Count == 0)
                {
                    Finish(coroutine);
                    return;
                }

                continue;
            }

            var clock = game.Clock;
            // Set for the waits below, so even a wait of zero seconds lasts until the next frame.
            coroutine.resumeFrame = clock.FrameCount + 1;
            switch (top.Current)
            {
                case IEnumerator nested:
                    coroutine.stack.Push(nested);
                    continue;
                case Coroutine other when other.isDone:
                    continue;
                case Coroutine other:
                    coroutine.wait = Coroutine.WaitKind.Coroutine;
                    (other.waiters ??= []).Add(coroutine);
                    return;
                case WaitForSeconds seconds:
                    coroutine.wait = Coroutine.WaitKind.Seconds;
                    // Half a second yielded at tick 1,000,000 gives 6,000,000, as a second has
                    // 10,000,000 ticks.
                    coroutine.resumeTicks = clock.Ticks + Clock.ToTicks(seconds.Seconds);
                    return;
                case WaitForFixedUpdate:
                    coroutine.wait = Coroutine.WaitKind.FixedStep;
                    coroutine.resumeFixedStep = clock.FixedStepCount + 1;
                    return;
                case WaitUntil condition:
                    coroutine.wait = Coroutine.WaitKind.Until;
                    coroutine.until = condition.Condition;
                    // Allows another check in the current frame, unlike the frame and seconds
                    // waits.
                    coroutine.resumeFrame = clock.FrameCount;
                    if (Check(coroutine))
                    {
                        continue;
                    }

                    return;
                // Null lands here, and so does any value no case above recognises.
                default:
                    coroutine.wait = Coroutine.WaitKind.Frame;
                    return;
            }
        }
    }

    private void Finish(Coroutine coroutine)
    {
        if (coroutine.isDone)
        {
            return;
        }

        // Marked before waiters resume, so a repeated Finish returns early.
        coroutine.isDone = true;
        coroutine.stack.Clear();
        var waiters = coroutine.waiters;
        coroutine.waiters = null;
        if (waiters is null)
        {
            return;
        }

        foreach (var waiter in waiters)
        {
            if (!waiter.isDone)
            {
                // Waiters continue right here, in the order they began waiting, without a frame's
                // delay.
                Advance(waiter);
            }
        }
    }
}
