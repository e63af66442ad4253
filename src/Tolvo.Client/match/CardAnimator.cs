using System.Collections;
using System.Numerics;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;

namespace Project.Managers;

/// <summary>
/// The motion of one card object: glides, growing and shrinking, flips with a sprite change at
/// the midpoint, showing a face for a while, and the highlight and flutter pulses. It knows
/// nothing of the game beyond the table's face sprites and the depth of the open pile.
/// </summary>
public sealed class CardAnimator : Component
{
    public SpriteRenderer? spriteRenderer;
    public Sprite? cardBack;
    public Sprite? cardFace;
    public bool faceUp;
    public Sprite[] faces = [];
    public TolvoManager? tolvoManager;

    /// <summary>Horizontal scale factor of a flip over normalised flip time 0..1 (1 → 0 at the middle → 1).</summary>
    public AnimationCurve scaleCurve = new(new Keyframe(0, 1), new Keyframe(0.5f, 0), new Keyframe(1, 1));

    /// <summary>Seconds of one flip.</summary>
    public float duration = 0.5f;

    protected override void Awake()
    {
        tolvoManager = FindObjectOfType<TolvoManager>();
        spriteRenderer = GetComponent<SpriteRenderer>();
    }

    public Sprite getSpriteFromValue(int num) => throw new NotImplementedException();

    public void swapSprites(int to, float duration, float offsetScale) => throw new NotImplementedException();

    public IEnumerator flip(Sprite endImage, float offsetScale) { yield break; }

    public IEnumerator flipCard(Sprite endImage, float offsetScale) { yield break; }

    public IEnumerator cardScale(float scale, float duration) { yield break; }

    public IEnumerator cardOpenAndScale(float scale, float duration, Sprite toSprite, float offsetScale) { yield break; }

    public IEnumerator openAndClose(Sprite toSprite, float duration, float offsetScale) { yield break; }

    public IEnumerator changePosition(Transform finalTransform, float duration) { yield break; }

    public IEnumerator changePositionOpen(Transform finalTransform, float duration, float offsetScale) { yield break; }

    public IEnumerator changePositionOpenWithCard(Transform finalTransform, float duration, Sprite toSprite, float offsetScale, bool toOpenDeck) { yield break; }

    public IEnumerator changePositionScale(Transform finalTransform, float scale, float duration, bool toOpenDeck) { yield break; }

    public IEnumerator changePositionScaleOpen(Transform finalTransform, float scale, float duration, Sprite toSprite, float offsetScale, bool toOpenDeck) { yield break; }

    public IEnumerator highlightForTime(float duration) { yield break; }

    public IEnumerator flutterForTime(float duration) { yield break; }
}
