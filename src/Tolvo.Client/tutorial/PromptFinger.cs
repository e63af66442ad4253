using System.Numerics;
using Tolvo.Engine;

namespace Tutorial;

/// <summary>
/// The pointing hand. The finger object sits on what it points at; its picture (a child) is placed
/// so the fingertip rests just there and bobs a little away and back, so the eye finds it.
/// </summary>
public sealed class PromptFinger : Component
{
    /// <summary>The hand picture.</summary>
    public Transform? hand;

    /// <summary>The hand's local position that puts the fingertip on the finger object's position.</summary>
    public Vector3 tipOffset;

    /// <summary>How far below the pointed-at place the fingertip stays: for a button, half its height.</summary>
    public float reach;

    /// <summary>World units of one bob.</summary>
    public float bobHeight = 0.07f;

    /// <summary>Bobs per second.</summary>
    public float bobSpeed = 1.4f;

    private float phase;

    protected override void Start() => Place();

    protected override void Update()
    {
        phase += Time.deltaTime * bobSpeed;
        Place();
    }

    private void Place()
    {
        if (hand is null)
        {
            return;
        }

        // 0 at the top of the bob (touching), 1 at the bottom.
        var away = 0.5f - (0.5f * MathF.Cos(phase * MathF.Tau));
        hand.localPosition = tipOffset - new Vector3(0, reach + (bobHeight * away), 0);
    }
}
