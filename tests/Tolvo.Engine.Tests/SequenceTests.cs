/*
 * Checks when sequences resume, what they can wait on and how they end. The tests put a Probe in
 * the first scene, start routines on it and count log entries against the frames stepped.
 * Probe.Steps logs once when started and once per resumption, so the length of a log tells how
 * many waits are over. Starting a sequence runs it up to its first yield, before StartCoroutine
 * returns.
 */
using System.Collections;

namespace Tolvo.Engine.Tests;

public class SequenceTests
{
    [Fact]
    public void First_step_runs_inside_the_start_call_and_the_next_on_the_next_frame()
    {
        Probe probe = null!;
        var host = TestHost.Start(_ => probe = new GameObject("p").AddComponent<Probe>());
        host.Step();
        var log = new List<string>();
        // The brackets matter: a bare null would be taken as the whole params array, and reading
        // its length would throw. This passes an array with one null in it.
        probe.StartCoroutine(Probe.Steps(log, [null]));
        Assert.Equal(["step 0"], log);
        var frame = Time.frameCount;
        host.Step();
        Assert.Equal(["step 0", $"step 1 at frame {frame + 1}"], log);
    }

    [Fact]
    public void One_second_at_sixty_frames_a_second_takes_sixty_frames()
    {
        Probe probe = null!;
        var host = TestHost.Start(_ => probe = new GameObject("p").AddComponent<Probe>());
        var log = new List<string>();
        var start = Time.frameCount;
        probe.StartCoroutine(Probe.Steps(log, new WaitForSeconds(1f)));
        // A plain step is 1/60 of a second. After 59 frames only the entry from the start is
        // there, and the sixtieth completes the second.
        host.StepFrames(59);
        Assert.Single(log);
        host.Step();
        Assert.Equal($"step 1 at frame {start + 60}", log[1]);
    }

    [Fact]
    public void A_fixed_step_wait_resumes_after_the_next_fixed_step()
    {
        Probe probe = null!;
        var host = TestHost.Start(_ => probe = new GameObject("p").AddComponent<Probe>());
        var log = new List<string>();
        probe.StartCoroutine(Probe.Steps(log, new WaitForFixedUpdate()));
        // Half a fixed step makes none, so the sequence goes on waiting; the second half brings
        // the total to 0.02 and releases it.
        host.Step(0.01);
        Assert.Single(log);
        host.Step(0.01);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Waiting_on_another_sequence_resumes_when_it_ends()
    {
        Probe probe = null!;
        var host = TestHost.Start(_ => probe = new GameObject("p").AddComponent<Probe>());
        var inner = new List<string>();
        var outer = new List<string>();
        // Two yields make this sequence end on the second frame. The outer one waits on it and
        // resumes in that same frame, not one later.
        var first = probe.StartCoroutine(Probe.Steps(inner, null, null));
        probe.StartCoroutine(Probe.Steps(outer, first));
        host.Step();
        Assert.Single(outer);
        host.Step();
        Assert.True(first.isDone);
        Assert.Equal(2, outer.Count);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_its_caller_goes_on()
    {
        Probe probe = null!;
        var host = TestHost.Start(_ => probe = new GameObject("p").AddComponent<Probe>());
        var log = new List<string>();
        IEnumerator Outer()
        {
            // The routine is yielded directly, without StartCoroutine. Its first step still runs
            // inside the outer start call, and on the next frame it ends and the caller goes on at
            // once.
            yield return Probe.Steps(log, [null]);
            log.Add("after");
        }

        probe.StartCoroutine(Outer());
        Assert.Equal(["step 0"], log);
        host.Step();
        Assert.Equal("after", log[^1]);
    }

    [Fact]
    public void A_sequence_ends_with_its_object()
    {
        Probe probe = null!;
        var host = TestHost.Start(_ => probe = new GameObject("p").AddComponent<Probe>());
        var log = new List<string>();
        // Run to its end this would leave three entries. Only two appear, since the object dies at
        // the end of the first frame.
        var sequence = probe.StartCoroutine(Probe.Steps(log, null, null));
        GameObject.Destroy(probe.gameObject);
        host.StepFrames(3);
        Assert.True(sequence.isDone);

        // The object lives to the end of the frame it was destroyed in, and its sequence with it.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_step_that_throws_is_logged_and_ends_only_its_sequence()
    {
        Probe probe = null!;
        var host = TestHost.Start(_ => probe = new GameObject("p").AddComponent<Probe>());
        IEnumerator Faulty()
        {
            yield return null;
            // Thrown on the second step, so the failure happens during a frame and not inside the
            // StartCoroutine call.
            throw new InvalidOperationException("boom");
        }

        var log = new List<string>();
        var faulty = probe.StartCoroutine(Faulty());
        probe.StartCoroutine(Probe.Steps(log, null, null));
        host.StepFrames(2);
        Assert.True(faulty.isDone);
        // The neighbour on the same component reached its end: one entry from the start and one
        // for each of the two frames.
        Assert.Equal(3, log.Count);
        Assert.True(host.Log.Contains("boom", LogLevel.Error));
    }
}
