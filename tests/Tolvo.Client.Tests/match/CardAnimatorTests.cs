/*
 * Checks the card animation coroutines: approaches that move or scale a card, flips that change
 * its sprite, and pulses that tint it. CardFixture holds one card with its target and host, and
 * Start turns a sequence name into the coroutine so that one table of cases can cover several. The
 * first step of a sequence runs inside the call that starts it, which the counts allow for. Frames
 * counts fixed steps of 0.02 s, while RenderedFrames counts frames of 1/60 s; scaling alone and
 * flips go by the former, position changes by the latter.
 */
using System.Collections;
using System.Numerics;
using Project.Managers;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;

namespace Tolvo.Client.Tests.match;

public class CardAnimatorTests
{
    /// <summary>
    /// Differs from white in all four channels, so a test can tell a card left untinted from one
    /// given back its tint.
    /// </summary>
    private static readonly Color StartTint = new(0.2f, 0.4f, 0.6f, 0.5f);

    /// <summary>
    /// Each name needs an arm in Start, which throws for names it does not know. The flag says
    /// whether a flip follows the approach.
    /// </summary>
    public static TheoryData<string, bool> ApproachesAndWhetherTheyFlip => new()
    {
        { nameof(CardAnimator.cardScale), false },
        { nameof(CardAnimator.cardOpenAndScale), true },
        { nameof(CardAnimator.changePosition), false },
        { nameof(CardAnimator.changePositionOpenWithCard), true },
        { nameof(CardAnimator.changePositionScale), false },
        { nameof(CardAnimator.changePositionScaleOpen), true },
    };

    [Theory]
    [MemberData(nameof(ApproachesAndWhetherTheyFlip))]
    public void With_duration_zero_an_approach_ends_at_its_first_step_without_moving_the_card_and_a_following_flip_still_runs(string sequence, bool flips)
    {
        var card = new CardFixture();
        card.Target.position = new Vector3(1, 2, -0.5f);

        var run = card.Run(Start(card, sequence, duration: 0));

        Assert.Equal(Vector3.Zero, card.Card.transform.position);
        Assert.Equal(1f, card.Card.transform.localScale.Y);
        // Without a flip the sequence is over within the start call. With one it is still running,
        // because the flip needs steps of its own even when the approach takes none.
        Assert.Equal(!flips, run.isDone);
        card.FramesUntilDone(run);
        Assert.Equal(Vector3.Zero, card.Card.transform.position);
        // Start passes its default scale of 2 as the flip's final width, so only x ends at 2. The
        // approach itself would have scaled y too, which stays at 1.
        Assert.Equal(flips ? new Vector3(2, 1, 1) : Vector3.One, card.Card.transform.localScale);
        Assert.Same(flips ? card.Face : card.Back, card.Renderer.sprite);
    }

    [Fact]
    public void An_approach_covers_most_of_the_way_early_and_leaves_the_first_frame_unchanged()
    {
        var card = new CardFixture();
        card.Target.position = new Vector3(1, 0, 0);
        card.RenderedFrames(1);

        // Steps are counted from the one inside the start call.
        card.Run(card.Animator.changePosition(card.Target, 1.5f));
        Assert.Equal(0f, card.Card.transform.position.X);
        card.RenderedFrames(9);
        // 1.5 s are 90 frames, and frame k covers k/90 of what is left. After nine frames
        // (89/90)(88/90)...(81/90) ≈ 0.60 remains, so about 0.40 is covered, where an even speed
        // would give 0.10. After 19 frames it is about 0.90, and after 29 about 0.996.
        Assert.InRange(card.Card.transform.position.X, 0.35f, 0.45f);
        card.RenderedFrames(10);
        Assert.InRange(card.Card.transform.position.X, 0.85f, 0.95f);
        card.RenderedFrames(10);
        Assert.True(card.Card.transform.position.X > 0.995f);
    }

    // Six frames of 1/60 s in 0.1 s leave (5/6)(4/6)(3/6)(2/6)(1/6) ≈ 1.5 % of the way; five fixed steps (4/5)(3/5)(2/5)(1/5) ≈ 3.8 %.
    [Theory]
    [InlineData(nameof(CardAnimator.changePosition), 0.9846f, 0f)]
    [InlineData(nameof(CardAnimator.changePositionScale), 0.9846f, 0.9846f)]
    [InlineData(nameof(CardAnimator.cardScale), 0f, 0.9616f)]
    public void An_approach_stops_short_of_its_target_and_nothing_snaps_the_card_onto_it(string sequence, float positionCovered, float scaleCovered)
    {
        var card = new CardFixture();
        card.Target.position = new Vector3(1, 0, 0);
        card.RenderedFrames(1);

        var run = card.Run(Start(card, sequence, duration: 0.1f, scale: 2));
        // The limit of 60 frames keeps a sequence that never ends from hanging the test; the
        // assertion after the loop then fails.
        for (var frames = 0; !run.isDone && frames < 60; frames++)
        {
            card.RenderedFrames(1);
        }

        Assert.True(run.isDone);
        // Extra frames give a late correction the time to show, so the values below are the final
        // ones.
        card.RenderedFrames(30);
        Assert.Equal(positionCovered, card.Card.transform.position.X, 3);
        // The scale runs from 1 towards 2, a span of 1, so the covered share is simply added: 1 +
        // 0.9616 = 1.9616 for cardScale.
        Assert.Equal(1 + scaleCovered, card.Card.transform.localScale.X, 3);
    }

    [Theory]
    [InlineData(nameof(CardAnimator.changePosition), true)]
    [InlineData(nameof(CardAnimator.changePositionOpenWithCard), false)]
    [InlineData(nameof(CardAnimator.changePositionScale), false)]
    [InlineData(nameof(CardAnimator.changePositionScaleOpen), false)]
    public void Only_changePosition_follows_a_target_that_moves_the_others_go_where_it_was_at_the_start(string sequence, bool follows)
    {
        var card = new CardFixture();
        var start = new Vector3(1, 0, 0);
        var moved = new Vector3(-1, 3, -0.4f);
        card.Target.position = start;

        // Half a second is long enough for the remainder to be negligible. With 0.1 s about 1.5 %
        // of the way would be left, more than the tolerance below allows.
        var run = card.Run(Start(card, sequence, duration: 0.5f));
        card.RenderedFrames(5);
        // Moved while the approach is under way, so a sequence that read the position once at its
        // start cannot notice.
        card.Target.position = moved;
        card.FramesUntilDone(run);

        var end = card.Card.transform.position;
        Assert.True(Vector3.Distance(follows ? moved : start, end) < 1e-3f, $"ended at {end}");
    }

    [Theory]
    [InlineData(nameof(CardAnimator.changePositionOpenWithCard), true)]
    [InlineData(nameof(CardAnimator.changePositionScale), true)]
    [InlineData(nameof(CardAnimator.changePositionScaleOpen), true)]
    [InlineData(nameof(CardAnimator.changePositionScale), false)]
    public void Cards_sent_onto_the_open_pile_together_each_take_the_next_depth(string sequence, bool toOpenDeck)
    {
        var table = new TableFixture();
        var first = new CardFixture(table);
        var tolvo = table.Table;
        // A second card on the same table, so both share the one openDeckHeight. Its sequence is
        // run through the first card's fixture.
        var second = Component.Instantiate(tolvo.cardTemplate!, Vector3.Zero).GetComponent<CardAnimator>()!;
        tolvo.openDeckHeight = -0.11f;
        first.Target.position = new Vector3(0.5f, 0.32f, -0.1f);

        var one = first.Run(Start(first, sequence, duration: 0.5f, toOpenDeck: toOpenDeck));
        var two = first.Run(Start(first, sequence, duration: 0.5f, toOpenDeck: toOpenDeck, animator: second));
        // Read before either card has arrived: the depth is claimed when a sequence starts, 0.1
        // for each card, from -0.11 to -0.21 and then -0.31. If it were claimed on arrival, both
        // cards could head for the same depth.
        Assert.Equal(toOpenDeck ? -0.31f : -0.11f, tolvo.openDeckHeight, 5);
        first.FramesUntilDone(one);
        first.FramesUntilDone(two);

        // A card bound for the open pile takes its claimed depth in place of the target's z of
        // -0.1. Otherwise it goes to the target's own z and the pile height stays as it was.
        Assert.Equal(toOpenDeck ? -0.21f : -0.1f, first.Card.transform.position.Z, 4);
        Assert.Equal(toOpenDeck ? -0.31f : -0.1f, second.transform.position.Z, 4);
        Assert.Equal(toOpenDeck ? -0.31f : -0.11f, tolvo.openDeckHeight, 5);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.108f, false)]
    [InlineData(1.6f, false)]
    [InlineData(1.6f, true)]
    public void A_flip_ends_at_exactly_its_offset_scale_whatever_the_curve_and_keeps_y_and_z(float offsetScale, bool curveEndsLow)
    {
        var card = new CardFixture();
        // Three different values, so a flip that wrote to the wrong axis or reset y and z to 1
        // would show.
        card.Card.transform.localScale = new Vector3(0.5f, 0.7f, 0.9f);
        if (curveEndsLow)
        {
            // This curve ends at 0.3 instead of 1, so a width left as the curve's last value gave
            // it would miss the expected 1.6.
            card.Animator.scaleCurve = AnimationCurve.Linear(0, 1, 1, 0.3f);
        }

        card.FramesUntilDone(card.Run(card.Animator.flipCard(card.Face, offsetScale)));

        // Compared without a tolerance: the final width has to be set outright, not approached.
        Assert.Equal(new Vector3(offsetScale, 0.7f, 0.9f), card.Card.transform.localScale);
        Assert.Same(card.Face, card.Renderer.sprite);
        Assert.Equal(1, card.FlipSounds);
    }

    [Fact]
    public void The_default_flip_curve_is_full_width_at_rest_edge_on_at_the_middle_and_never_mirrored()
    {
        var curve = new CardFixture().Animator.scaleCurve;

        Assert.Equal([1f, 0f, 1f], new[] { curve.Evaluate(0), curve.Evaluate(0.5f), curve.Evaluate(1) });
        // Samples the curve at steps of 0.01. A value below zero would turn the x scale negative
        // and mirror the card.
        Assert.All(Enumerable.Range(0, 101), i => Assert.InRange(curve.Evaluate(i / 100f), 0f, 1f));
    }

    // A flip of d seconds advances normalised time by 0.02/d per fixed step, counting the first step at once.
    [Theory]
    [InlineData(0.5f, 12)]
    [InlineData(1f, 25)]
    [InlineData(0.3f, 7)]
    public void A_flip_changes_the_sprite_at_the_first_step_past_the_middle_not_before(float duration, int fixedSteps)
    {
        var card = new CardFixture();
        card.Animator.duration = duration;

        card.Run(card.Animator.flipCard(card.Face, 1));
        // With duration 1 each step adds 0.02. After the start call and 24 steps the time is 25 ×
        // 0.02 = 0.50, not yet past the middle, so the back still shows; the next step gives 0.52
        // and the face.
        card.Frames(fixedSteps - 1);
        Assert.Same(card.Back, card.Renderer.sprite);
        card.Frames(1);
        Assert.Same(card.Face, card.Renderer.sprite);
    }

    [Fact]
    public void A_destroyed_card_ends_its_flip_and_the_sequence_waiting_for_it()
    {
        var card = new CardFixture();
        // With duration 0 the approach is over at once, so three steps later the sequence is
        // waiting for its inner flip when the card is destroyed.
        var run = card.Run(card.Animator.cardOpenAndScale(1.5f, 0, card.Face, 1.5f));
        card.Frames(3);
        Assert.False(run.isDone);

        Component.Destroy(card.Card);
        card.Frames(2);

        // Both levels have to finish: a flip that merely stopped would leave the outer sequence
        // waiting forever.
        Assert.True(run.isDone);
        Assert.DoesNotContain(card.Host.Log.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void A_new_flip_takes_the_card_over_from_one_still_running()
    {
        var card = new CardFixture();
        var first = card.Run(card.Animator.flipCard(card.Face, 1));
        card.Frames(15);

        var second = card.Run(card.Animator.flipCard(card.Back, 2));

        // The older flip ends within the call that starts the new one, so the two never write the
        // sprite and width in turn, and code waiting for the first can go on.
        Assert.True(first.isDone);
        Assert.False(second.isDone);
        card.FramesUntilDone(second);
        // Width and sprite are those of the second flip; the first would have left width 1 and the
        // face.
        Assert.Equal(2f, card.ScaleX);
        Assert.Same(card.Back, card.Renderer.sprite);
        Assert.Equal(2, card.FlipSounds);
    }

    [Theory]
    [InlineData(nameof(CardAnimator.highlightForTime), 1f, 100)]
    [InlineData(nameof(CardAnimator.highlightForTime), 0.1f, 10)]
    [InlineData(nameof(CardAnimator.flutterForTime), 1f, 100)]
    [InlineData(nameof(CardAnimator.flutterForTime), 0.5f, 50)]
    public void A_pulse_lasts_twice_its_duration_and_ends_untinted_or_with_the_tint_it_found(string sequence, float duration, int fixedSteps)
    {
        var card = new CardFixture();
        card.Renderer.color = StartTint;
        // The flutter gives back the tint it found, while the highlight leaves the card white
        // whatever colour it had before.
        var end = sequence == nameof(CardAnimator.flutterForTime) ? StartTint : Color.white;

        var run = card.Run(Start(card, sequence, duration));
        // Stopping one step short pins the length exactly: duration 1 takes 100 steps of 0.02 s,
        // which is 2 s, and 0.1 takes ten.
        card.Frames(fixedSteps - 1);
        Assert.False(run.isDone);
        Assert.NotEqual(end, card.Renderer.color);
        card.Frames(1);

        Assert.True(run.isDone);
        Assert.Equal(end, card.Renderer.color);
    }

    // With duration 1 each segment is 0.2 s, ten fixed steps; the card starts tinted (0.2, 0.4, 0.6, 0.5).
    [Theory]
    [InlineData(nameof(CardAnimator.highlightForTime), 0, 0f, 0f, 1f, 1f)]
    [InlineData(nameof(CardAnimator.highlightForTime), 5, 0f, 0.5f, 0.5f, 1f)]
    [InlineData(nameof(CardAnimator.highlightForTime), 10, 0f, 1f, 0f, 1f)]
    [InlineData(nameof(CardAnimator.highlightForTime), 20, 0f, 0f, 1f, 1f)]
    [InlineData(nameof(CardAnimator.highlightForTime), 90, 0f, 1f, 0f, 1f)]
    [InlineData(nameof(CardAnimator.highlightForTime), 95, 0.5f, 1f, 0.5f, 1f)]
    [InlineData(nameof(CardAnimator.flutterForTime), 0, 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData(nameof(CardAnimator.flutterForTime), 5, 0.2f, 0.4f, 0.6f, 0.85f)]
    [InlineData(nameof(CardAnimator.flutterForTime), 10, 0.2f, 0.4f, 0.6f, 0.7f)]
    [InlineData(nameof(CardAnimator.flutterForTime), 20, 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData(nameof(CardAnimator.flutterForTime), 90, 0.2f, 0.4f, 0.6f, 0.7f)]
    [InlineData(nameof(CardAnimator.flutterForTime), 95, 0.2f, 0.4f, 0.6f, 0.85f)]
    public void A_pulse_runs_through_its_colours_segment_by_segment(string sequence, int fixedSteps, float r, float g, float b, float a)
    {
        var card = new CardFixture();
        card.Renderer.color = StartTint;

        card.Run(Start(card, sequence, duration: 1));
        card.Frames(fixedSteps);

        var tint = card.Renderer.color;
        // The highlight swings between blue and green and the flutter between alpha 1 and 0.7, so
        // step 5 lies halfway. The last segment, from step 90, heads for white or for alpha 1:
        // step 95 gives (0.5, 1, 0.5) or alpha 0.85. The flutter's starting alpha of 0.5 is
        // therefore put back at the end, not faded to.
        Assert.Equal([r, g, b, a], new[] { tint.r, tint.g, tint.b, tint.a }, (x, y) => MathF.Abs(x - y) < 1e-4f);
    }

    [Fact]
    public void OpenAndClose_shows_the_face_for_its_duration_between_two_flips_and_ends_on_the_back()
    {
        // Measures the length of a plain flip on a separate card, so the counts below hold for
        // whatever default duration the animator has.
        var reference = new CardFixture();
        var flipFrames = reference.FramesUntilDone(reference.Run(reference.Animator.flipCard(reference.Face, 1)));
        var card = new CardFixture();
        // Three seconds in fixed steps: 3 / 0.02 = 150.
        var threeSeconds = (int)(3 * Clock.TicksPerSecond / Clock.FixedStepTicks);

        var run = card.Run(card.Animator.openAndClose(card.Face, 3, 1.2f));
        // The first flip plays its sound within the start call, so the entry is already there to
        // be read.
        var started = card.Host.SoundsPlayed[0].Frame;
        card.Frames(flipFrames);
        Assert.Same(card.Face, card.Renderer.sprite);
        Assert.Equal(1.2f, card.ScaleX);
        var total = flipFrames + card.FramesUntilDone(run);

        Assert.Equal(2, card.FlipSounds);
        // The face is held for the full three seconds after the first flip has ended; the time of
        // that flip is not taken out of the hold.
        Assert.Equal(flipFrames + threeSeconds, card.Host.SoundsPlayed[1].Frame - started);
        Assert.Equal((2 * flipFrames) + threeSeconds, total);
        Assert.Same(card.Back, card.Renderer.sprite);
        Assert.Equal(1.2f, card.ScaleX);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(52, 51)]
    [InlineData(0, -1)]
    [InlineData(53, -1)]
    public void GetSpriteFromValue_is_the_table_face_of_cards_1_to_52_and_the_back_with_an_error_otherwise(int num, int faceIndex)
    {
        var table = new TableFixture();
        var card = new CardFixture(table);

        var sprite = card.Animator.getSpriteFromValue(num);

        // Card numbers count from 1 and the faces from 0, so 52 is found at index 51. The index -1
        // stands for a number outside the deck, which gives the back and one error entry.
        Assert.Same(faceIndex < 0 ? card.Back : table.Table.cardFaces[faceIndex], sprite);
        Assert.Equal(faceIndex < 0 ? 1 : 0, card.Host.Log.Entries.Count(entry => entry.Level == LogLevel.Error));
    }

    [Theory]
    [InlineData(nameof(CardAnimator.swapSprites))]
    [InlineData(nameof(CardAnimator.changePositionOpen))]
    public void The_face_found_by_number_is_where_the_flip_ends(string sequence)
    {
        var table = new TableFixture();
        var card = new CardFixture(table);
        // changePositionOpen is given no card number and reads it from the table's start data, so
        // this has to be set before the sequence starts.
        table.Table.gameStartData.openCard = 10;

        Coroutine? run = null;
        if (sequence == nameof(CardAnimator.swapSprites))
        {
            // Starts its animation by itself and gives the test no coroutine to watch, so run
            // stays null here and the isDone check below falls back to true.
            card.Animator.swapSprites(10, 5, 1);
        }
        else
        {
            run = card.Run(card.Animator.changePositionOpen(card.Target, 0.2f, 1));
        }

        card.Frames(60);
        Assert.True(run?.isDone ?? true);
        Assert.Same(table.Table.cardFaces[9], card.Renderer.sprite);
        Assert.Equal(1, card.FlipSounds);
    }

    [Theory]
    [InlineData(nameof(CardAnimator.flip), "flip")]
    [InlineData(nameof(CardAnimator.flipCard), "flip")]
    [InlineData(nameof(CardAnimator.openAndClose), "flip")]
    [InlineData(nameof(CardAnimator.cardScale), "cardScale")]
    [InlineData(nameof(CardAnimator.cardOpenAndScale), "cardOpenAndScale")]
    [InlineData(nameof(CardAnimator.changePosition), "changePosition")]
    [InlineData(nameof(CardAnimator.changePositionOpenWithCard), "changePositionOpenWithCard")]
    [InlineData(nameof(CardAnimator.changePositionScale), "changePositionScale")]
    [InlineData(nameof(CardAnimator.changePositionScaleOpen), "changePositionScaleOpen")]
    [InlineData(nameof(CardAnimator.highlightForTime), "highlightForTime")]
    [InlineData(nameof(CardAnimator.flutterForTime), "flutterForTime")]
    public void Each_sequence_marks_its_first_step_with_one_log_line(string sequence, string line)
    {
        var card = new CardFixture();
        var before = card.Host.Log.Entries.Count;

        // Duration 1 keeps an approach running after its first step, so the line of the flip that
        // follows it is not in the log yet. flipCard and openAndClose go straight into a flip and
        // show only its line.
        card.Run(Start(card, sequence, duration: 1));

        // Skipping the entries counted before leaves out what building the fixture has logged.
        Assert.Equal([line], card.Host.Log.Entries.Skip(before).Select(entry => entry.Text));
    }

    /// <summary>A sequence of the card's animator by name, so one table of cases covers several of them.</summary>
    private static IEnumerator Start(CardFixture card, string sequence, float duration, float scale = 2, bool toOpenDeck = false, CardAnimator? animator = null)
    {
        // A test with two cards passes the second card's animator; otherwise the fixture's own is
        // used.
        var a = animator ?? card.Animator;
        // In the sequences that open a card, scale serves both as the size of the approach, where
        // there is one, and as the final width of the flip. flip and flipCard take no duration
        // here and ignore the argument.
        return sequence switch
        {
            nameof(CardAnimator.flip) => a.flip(card.Face, 1),
            nameof(CardAnimator.flipCard) => a.flipCard(card.Face, 1),
            nameof(CardAnimator.openAndClose) => a.openAndClose(card.Face, duration, 1),
            nameof(CardAnimator.cardScale) => a.cardScale(scale, duration),
            nameof(CardAnimator.cardOpenAndScale) => a.cardOpenAndScale(scale, duration, card.Face, scale),
            nameof(CardAnimator.changePosition) => a.changePosition(card.Target, duration),
            nameof(CardAnimator.changePositionOpenWithCard) => a.changePositionOpenWithCard(card.Target, duration, card.Face, scale, toOpenDeck),
            nameof(CardAnimator.changePositionScale) => a.changePositionScale(card.Target, scale, duration, toOpenDeck),
            nameof(CardAnimator.changePositionScaleOpen) => a.changePositionScaleOpen(card.Target, scale, duration, card.Face, scale, toOpenDeck),
            nameof(CardAnimator.highlightForTime) => a.highlightForTime(duration),
            nameof(CardAnimator.flutterForTime) => a.flutterForTime(duration),
            _ => throw new ArgumentOutOfRangeException(nameof(sequence), sequence, "Not a sequence of the animator."),
        };
    }
}
