using System.Collections;
using System.Numerics;
using Tolvo.Engine;
using Tolvo.Engine.Audio;
using Tolvo.Engine.Graphics;

namespace Project.Managers;

/// <summary>
/// The motion of one card object: glides, growing and shrinking, flips with a sprite change at
/// the midpoint, showing a face for a while, and the highlight and flutter pulses. It knows
/// nothing of the game beyond the table's face sprites and the depth of the open pile.
/// </summary>
public sealed class CardAnimator : Component
{
    /// <summary>How much nearer the viewer each card sent onto the open pile lies than the one before.</summary>
    public const float OPEN_DECK_STEP = 0.1f;

    private static readonly WaitForFixedUpdate NextFixedStep = new();
    private static readonly Color Blue = new(0, 0, 1);
    private static readonly Color Green = new(0, 1, 0);

    public SpriteRenderer? spriteRenderer;
    public Sprite? cardBack;
    public Sprite? cardFace;
    public bool faceUp;
    public Sprite[] faces = [];
    public TolvoManager? tolvoManager;

    /// <summary>
    /// Horizontal scale factor of a flip over normalised flip time 0..1 (1 → 0 at the middle → 1).
    /// Shaped like the width of a card turning about its upright axis: slow at rest, quick edge-on.
    /// </summary>
    public AnimationCurve scaleCurve = new(
        new Keyframe(0, 1),
        new Keyframe(0.5f, 0, -MathF.PI, MathF.PI),
        new Keyframe(1, 1));

    /// <summary>Seconds of one flip.</summary>
    public float duration = 0.5f;

    // The flip started by flipCard that is still turning this card, so a newer one can take over.
    private Coroutine? runningFlip;

    protected override void Awake()
    {
        tolvoManager = FindObjectOfType<TolvoManager>();
        spriteRenderer = GetComponent<SpriteRenderer>();
    }

    /// <summary>The face of card number <paramref name="num"/> (1 to 52); the back, with an error line, for anything else.</summary>
    public Sprite getSpriteFromValue(int num)
    {
        var cardFaces = tolvoManager?.cardFaces ?? [];
        if (num >= 1 && num <= cardFaces.Length)
        {
            return cardFaces[num - 1];
        }

        // A bad number from the server must not end the replay that asked for it.
        Debug.LogErrorFormat("No card face for card number {0}.", num);
        return cardBack ?? throw new InvalidOperationException("The card has no back sprite.");
    }

    /// <summary>Turns the card over to the face of card number <paramref name="to"/> without waiting; <paramref name="duration"/> is unused.</summary>
    public void swapSprites(int to, float duration, float offsetScale) =>
        StartCoroutine(flipCard(getSpriteFromValue(to), offsetScale));

    /// <summary>One flip: a horizontal squash through the curve, the sprite becoming <paramref name="endImage"/> past the middle, ending at scale x <paramref name="offsetScale"/>.</summary>
    public IEnumerator flip(Sprite endImage, float offsetScale)
    {
        Debug.Log(nameof(flip));
        GetComponent<AudioSource>()?.Play();
        var length = Ticks(duration);
        var steps = 0L;
        var time = 0f;
        while (time <= 1)
        {
            var v = scaleCurve.Evaluate(time);
            steps++;
            time = length <= 0 ? float.PositiveInfinity : (float)(steps * Clock.FixedStepTicks / (double)length);
            SetScaleX(v * offsetScale);
            if (time > 0.5f)
            {
                spriteRenderer?.sprite = endImage;
            }

            yield return NextFixedStep;
        }

        SetScaleX(offsetScale);
    }

    /// <summary>Runs a <see cref="flip"/> under this card and ends when it ends; a flip this started before is ended first.</summary>
    public IEnumerator flipCard(Sprite endImage, float offsetScale)
    {
        // Two flips at once would fight over the width; the newest one takes over the card.
        // Ending a flip resumes whoever waited for it, which may start yet another one.
        while (runningFlip is { isDone: false } earlier)
        {
            StopCoroutine(earlier);
        }

        var current = StartCoroutine(flip(endImage, offsetScale));
        runningFlip = current;
        yield return current;
    }

    /// <summary>Local scale approaches (<paramref name="scale"/>, <paramref name="scale"/>, 1), per fixed step.</summary>
    public IEnumerator cardScale(float scale, float duration)
    {
        Debug.Log(nameof(cardScale));
        yield return Approach(duration, perFrame: false, position: null, ScaleTarget(scale));
    }

    /// <summary>As <see cref="cardScale"/> but per frame, then a flip to <paramref name="toSprite"/>.</summary>
    public IEnumerator cardOpenAndScale(float scale, float duration, Sprite toSprite, float offsetScale)
    {
        Debug.Log(nameof(cardOpenAndScale));
        yield return Approach(duration, perFrame: true, position: null, ScaleTarget(scale));
        yield return flipCard(toSprite, offsetScale);
    }

    /// <summary>Flips to <paramref name="toSprite"/>, shows it for <paramref name="duration"/> seconds, and flips back to <see cref="cardBack"/>.</summary>
    public IEnumerator openAndClose(Sprite toSprite, float duration, float offsetScale)
    {
        yield return flipCard(toSprite, offsetScale);
        yield return new WaitForSeconds(duration);
        if (cardBack is not null)
        {
            yield return flipCard(cardBack, offsetScale);
        }
    }

    /// <summary>Position approaches <paramref name="finalTransform"/>, following it if it moves.</summary>
    public IEnumerator changePosition(Transform finalTransform, float duration)
    {
        Debug.Log(nameof(changePosition));
        yield return Approach(duration, perFrame: true, () => finalTransform.position, scale: null);
    }

    /// <summary>As <see cref="changePosition"/>, then a flip to the face of the deal's open card.</summary>
    public IEnumerator changePositionOpen(Transform finalTransform, float duration, float offsetScale)
    {
        Debug.Log(nameof(changePositionOpen));
        yield return Approach(duration, perFrame: true, () => finalTransform.position, scale: null);
        yield return flipCard(getSpriteFromValue(tolvoManager?.gameStartData.openCard ?? 0), offsetScale);
    }

    /// <summary>Position approaches where <paramref name="finalTransform"/> was at the start (onto the open pile when <paramref name="toOpenDeck"/>), then a flip.</summary>
    public IEnumerator changePositionOpenWithCard(Transform finalTransform, float duration, Sprite toSprite, float offsetScale, bool toOpenDeck)
    {
        Debug.Log(nameof(changePositionOpenWithCard));
        var finalPosition = CaptureTarget(finalTransform, toOpenDeck);
        yield return Approach(duration, perFrame: true, () => finalPosition, scale: null);
        yield return flipCard(toSprite, offsetScale);
    }

    /// <summary>Position approaches the target captured at the start while local scale approaches (<paramref name="scale"/>, <paramref name="scale"/>, 1).</summary>
    public IEnumerator changePositionScale(Transform finalTransform, float scale, float duration, bool toOpenDeck)
    {
        Debug.Log(nameof(changePositionScale));
        var finalPosition = CaptureTarget(finalTransform, toOpenDeck);
        yield return Approach(duration, perFrame: true, () => finalPosition, ScaleTarget(scale));
    }

    /// <summary>As <see cref="changePositionScale"/>, then a flip to <paramref name="toSprite"/>.</summary>
    public IEnumerator changePositionScaleOpen(Transform finalTransform, float scale, float duration, Sprite toSprite, float offsetScale, bool toOpenDeck)
    {
        Debug.Log(nameof(changePositionScaleOpen));
        var finalPosition = CaptureTarget(finalTransform, toOpenDeck);
        yield return Approach(duration, perFrame: true, () => finalPosition, ScaleTarget(scale));
        yield return flipCard(toSprite, offsetScale);
    }

    /// <summary>A blue and green pulse of ten segments lasting 2 × <paramref name="duration"/>; ends untinted.</summary>
    public IEnumerator highlightForTime(float duration)
    {
        Debug.Log(nameof(highlightForTime));
        yield return Pulse(duration, Blue, Green, Color.white, Color.white);
    }

    /// <summary>A transparency pulse of ten segments lasting 2 × <paramref name="duration"/>; ends with the tint it found.</summary>
    public IEnumerator flutterForTime(float duration)
    {
        Debug.Log(nameof(flutterForTime));
        var ogc = spriteRenderer?.color ?? Color.white;
        yield return Pulse(duration, ogc.WithAlpha(1f), ogc.WithAlpha(0.7f), ogc.WithAlpha(1f), ogc);
    }

    // Durations are counted in whole clock ticks so that a segment of 0.2 s is exactly ten fixed
    // steps; summing float seconds would drift past the end and add a step now and then.
    // The player's card speed setting shortens every move and turn alike.
    private static long Ticks(float seconds) => (long)Math.Round(seconds / PlayerSettings.Current.CardSpeedFactor * Clock.TicksPerSecond);

    private static Vector3 ScaleTarget(float scale) => new(scale, scale, 1);

    /// <summary>
    /// Each step moves from where the card is now towards the target by elapsed/duration of the
    /// remaining way, so the card covers most of it early and never quite lands; nothing snaps it.
    /// </summary>
    private IEnumerator Approach(float duration, bool perFrame, Func<Vector3>? position, Vector3? scale)
    {
        var length = Ticks(duration);
        var elapsed = 0L;
        while (elapsed < length)
        {
            var t = (float)(elapsed / (double)length);
            if (position is not null)
            {
                transform.position = Vector3.Lerp(transform.position, position(), t);
            }

            if (scale is { } target)
            {
                transform.localScale = Vector3.Lerp(transform.localScale, target, t);
            }

            // The frame's own length, even for a first step run from inside a fixed step.
            elapsed += perFrame ? Game.Current.Clock.DeltaTicks : Clock.FixedStepTicks;
            yield return perFrame ? null : NextFixedStep;
        }
    }

    /// <summary>Where a captured move goes; onto the open pile it takes the next depth, reserved at once so cards sent together never share one.</summary>
    private Vector3 CaptureTarget(Transform finalTransform, bool toOpenDeck)
    {
        var finalPosition = finalTransform.position;
        if (toOpenDeck && tolvoManager is not null)
        {
            tolvoManager.openDeckHeight -= OPEN_DECK_STEP;
            finalPosition.Z = tolvoManager.openDeckHeight;
        }

        return finalPosition;
    }

    /// <summary>Ten tint segments of duration/5 each: a→b, b→a, … and last b→<paramref name="last"/>, then <paramref name="end"/>.</summary>
    private IEnumerator Pulse(float duration, Color a, Color b, Color last, Color end)
    {
        var singleDuration = Ticks(duration / 5);
        for (var i = 0; i < 10; i++)
        {
            var (from, to) = i == 9 ? (b, last) : i % 2 == 0 ? (a, b) : (b, a);
            for (var elapsed = 0L; elapsed < singleDuration; elapsed += Clock.FixedStepTicks)
            {
                spriteRenderer?.color = Color.Lerp(from, to, (float)(elapsed / (double)singleDuration));
                yield return NextFixedStep;
            }
        }

        spriteRenderer?.color = end;
    }

    private void SetScaleX(float x)
    {
        var scale = transform.localScale;
        transform.localScale = scale with { X = x };
    }
}
