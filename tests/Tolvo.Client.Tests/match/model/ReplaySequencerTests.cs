/*
 * Checks the ordering rules of ReplaySequencer without a scene: a caller queues a move with
 * Enqueue, asks WaitFor what it must still wait for, then calls Begin and finally Leave. Own
 * steps, own answers, restores, departures and the deal can hold a queued move back, and StateAt
 * names what currently governs the table. Time is passed in as a number, and the end of an own
 * answer or a restore is read from a callback, so the tests control both without running a clock.
 */
using Project.Managers;

namespace Tolvo.Client.Tests.match.model;

/// <summary>The table's timing rules on their own: who waits for whom, on the game clock and the scene's "done" signals.</summary>
public class ReplaySequencerTests
{
    [Fact]
    public void Other_players_moves_play_strictly_one_after_the_other_even_when_identical()
    {
        var timing = new ReplaySequencer();
        var first = timing.Enqueue("0x1x0", 1);
        // Code and mover equal the first entry's, so the queue has to tell the two apart by the
        // returned entry and not by content.
        var second = timing.Enqueue("0x1x0", 1);

        Assert.Equal((ReplayWait.None, ReplayWait.EarlierMove), (timing.WaitFor(first, 0), timing.WaitFor(second, 0)));
        timing.Begin(first);
        // Beginning a move does not free the next one, however much time passes; only Leave does.
        Assert.Equal(ReplayWait.EarlierMove, timing.WaitFor(second, 5));

        timing.Leave(first);

        Assert.Equal(ReplayWait.None, timing.WaitFor(second, 5));
        // Leaving removes one entry, not both of the identical ones.
        Assert.Equal(["0x1x0"], timing.Moves);
        Assert.Equal([1], timing.Movers);
        Assert.Equal(ReplayState.Done, first.State);
    }

    [Fact]
    public void A_replay_that_stopped_early_still_leaves_the_queue_for_the_next()
    {
        var timing = new ReplaySequencer();
        var stopped = timing.Enqueue("01", 1);
        var next = timing.Enqueue("0", 2);

        // Never begun: the card it names was not on the table.
        timing.Leave(stopped);

        // Leave must work on an entry that was never begun, or one failed replay would block the
        // queue for good.
        Assert.Equal(ReplayWait.None, timing.WaitFor(next, 0));
    }

    /// <summary>Seconds after an own step began at 10, with the default bound of 4.</summary>
    [Theory]
    [InlineData(10.0, false, ReplayWait.OwnStep)]
    [InlineData(13.9, false, ReplayWait.OwnStep)]
    [InlineData(14.0, false, ReplayWait.None)]
    [InlineData(11.0, true, ReplayWait.None)]
    public void Another_players_move_waits_for_the_own_step_until_it_ends_or_its_bound_passes(double now, bool ended, ReplayWait wait)
    {
        var timing = new ReplaySequencer();
        timing.BeginStep(10);
        if (ended)
        {
            timing.EndStep();
        }

        var replay = timing.Enqueue("0", 1);

        // The bound is exclusive: at 13.9 the step has run 3.9 seconds and still holds the move,
        // at 14.0 it has run the full 4 and lets go. An explicit EndStep frees it at once, as in
        // the row at 11.0.
        Assert.Equal(wait, timing.WaitFor(replay, now));
        Assert.Equal(wait == ReplayWait.OwnStep, timing.StepUnderWay(now));
    }

    [Fact]
    public void Another_players_move_waits_for_an_own_answer_on_show()
    {
        var timing = new ReplaySequencer();
        var burnShown = false;
        // The callback is asked again on later checks, so flipping the variable is enough to end
        // the wait; no call announces it.
        timing.OwnBegan(() => burnShown);
        var replay = timing.Enqueue("0", 1);

        Assert.Equal(ReplayWait.OwnReplay, timing.WaitFor(replay, 0));
        Assert.Equal(SequencerState.OwnReplay, timing.StateAt(0));
        burnShown = true;
        Assert.Equal(ReplayWait.None, timing.WaitFor(replay, 0));
        // With the own answer shown, the move still queued becomes what the table is busy with,
        // although it has not begun.
        Assert.Equal(SequencerState.OtherReplay, timing.StateAt(0));
    }

    [Fact]
    public void A_departure_waits_for_the_moves_before_it_and_the_moves_after_it_wait_for_the_departure()
    {
        var timing = new ReplaySequencer();
        var before = timing.Enqueue("0", 2);
        timing.DepartureArrived();
        var after = timing.Enqueue("0x", 1);

        Assert.False(timing.DepartureMayRun(tableBuilt: true));
        // A pending departure also holds back the answers to own moves, until DepartureEnded.
        Assert.True(timing.OwnAnswerWaits);
        timing.Begin(before);
        timing.Leave(before);

        // The move sent after the departure does not hold the departure up; it waits for it.
        Assert.True(timing.DepartureMayRun(tableBuilt: true));
        // An empty queue is not enough: the table must be built before a seat can be removed from
        // it.
        Assert.False(timing.DepartureMayRun(tableBuilt: false));
        // The move is now first in the queue, yet the departure that arrived before it still comes
        // first.
        Assert.Equal(ReplayWait.Departure, timing.WaitFor(after, 0));
        Assert.Equal(SequencerState.Departing, timing.StateAt(0));

        timing.DepartureEnded();

        Assert.Equal(ReplayWait.None, timing.WaitFor(after, 0));
        Assert.False(timing.OwnAnswerWaits);
    }

    [Fact]
    public void A_departure_waits_for_a_running_restore()
    {
        var timing = new ReplaySequencer();
        var rebuilt = false;
        timing.RestoreBegan(() => rebuilt);
        timing.DepartureArrived();

        Assert.False(timing.DepartureMayRun(tableBuilt: true));
        Assert.Equal(SequencerState.Restoring, timing.StateAt(0));
        rebuilt = true;
        // The restore's callback now reports the table rebuilt, and the waiting departure may run
        // without a further signal.
        Assert.True(timing.DepartureMayRun(tableBuilt: true));
    }

    [Fact]
    public void A_departure_waits_for_an_own_answer_on_show_whose_hand_over_speaks_of_the_seats_before()
    {
        var timing = new ReplaySequencer();
        var shown = false;
        timing.OwnBegan(() => shown);
        timing.DepartureArrived();

        Assert.False(timing.DepartureMayRun(tableBuilt: true));
        shown = true;
        // Once the own answer has been shown, its seat numbers are no longer needed and the seats
        // may be renumbered.
        Assert.True(timing.DepartureMayRun(tableBuilt: true));
    }

    [Fact]
    public void Moves_and_own_answers_that_arrive_during_a_restore_wait_for_it()
    {
        var timing = new ReplaySequencer();
        var rebuilt = false;
        timing.RestoreBegan(() => rebuilt);

        // Queued after the restore began, so it is the restore and not an earlier move that holds
        // it.
        var replay = timing.Enqueue("2", 2);

        Assert.Equal(ReplayWait.Restore, timing.WaitFor(replay, 0));
        Assert.True(timing.OwnAnswerWaits);
        rebuilt = true;
        Assert.Equal(ReplayWait.None, timing.WaitFor(replay, 0));
        Assert.False(timing.OwnAnswerWaits);
    }

    [Fact]
    public void A_later_restore_supersedes_an_earlier_one()
    {
        var timing = new ReplaySequencer();
        var earlier = timing.Supersede();

        var later = timing.Supersede();

        Assert.NotEqual(earlier, later);
        // The number returned by the latest Supersede is the current generation, so a restore that
        // kept the earlier one can tell that it has been overtaken.
        Assert.Equal(later, timing.RestoreGeneration);
    }

    [Fact]
    public void A_rebuilt_table_abandons_every_replay_under_way_or_queued()
    {
        var timing = new ReplaySequencer();
        var playing = timing.Enqueue("0", 1);
        timing.Begin(playing);
        var waiting = timing.Enqueue("0x", 1);
        // This answer would never report itself shown, so only Abandon can clear it.
        timing.OwnBegan(() => false);
        timing.DepartureArrived();
        timing.Enqueue("0", 2);

        timing.Abandon();

        Assert.Empty(timing.Moves);
        Assert.Empty(timing.Movers);
        // Both the begun and the merely queued replay end as Done, so code still holding an entry
        // can see that it is over.
        Assert.Equal((ReplayState.Done, ReplayState.Done), (playing.State, waiting.State));
        Assert.False(timing.OwnReplayUnderWay);
        Assert.True(timing.DepartureMayRun(tableBuilt: true));
        var fresh = timing.Enqueue("0", 1);
        timing.DepartureEnded();
        // After the rebuild and the end of the departure, nothing old is left for a fresh move to
        // wait on.
        Assert.Equal(ReplayWait.None, timing.WaitFor(fresh, 0));
    }

    [Fact]
    public void Seat_events_during_the_deal_run_at_its_end_in_order_of_arrival()
    {
        var timing = new ReplaySequencer();
        var ran = new List<string>();
        timing.BeginDeal();

        timing.WhenDealt(() => ran.Add("ready 1"));
        timing.WhenDealt(() => ran.Add("start of play"));

        Assert.Empty(ran);
        Assert.Equal(SequencerState.Dealing, timing.StateAt(0));
        timing.EndDeal();
        Assert.Equal(["ready 1", "start of play"], ran);
        // With no deal running, the action is not queued but runs inside the call, as the next
        // line checks.
        timing.WhenDealt(() => ran.Add("mark 2"));
        Assert.Equal("mark 2", ran[^1]);
        Assert.Equal(SequencerState.Idle, timing.StateAt(0));
    }

    [Fact]
    public void A_deal_stopped_by_a_restart_drops_what_waited_for_it()
    {
        var timing = new ReplaySequencer();
        var ran = 0;
        timing.BeginDeal();
        timing.WhenDealt(() => ran++);

        timing.AbandonDeal();
        timing.BeginDeal();
        // A second deal runs to its end to prove that the dropped action was not merely postponed
        // to it.
        timing.EndDeal();

        Assert.Equal(0, ran);
    }
}
