namespace Tolvo.Engine;

public enum AnimationClip
{
    /// <summary>The sprite's alpha pulses between full and faint.</summary>
    Blink,

    /// <summary>The object's scale breathes around its base size.</summary>
    Pulse,
}

/// <summary>A looping animation of the object's sprite or scale that runs while the component is enabled.</summary>
public sealed class Animator : Component
{
    public AnimationClip clip = AnimationClip.Blink;

    /// <summary>Cycles per second.</summary>
    public float speed = 1.5f;

    private float phase;
    private System.Numerics.Vector3 baseScale;
    private bool hasBase;

    protected internal override void OnEnable()
    {
        phase = 0;
        baseScale = transform.localScale;
        hasBase = true;
    }

    protected internal override void OnDisable()
    {
        if (clip == AnimationClip.Pulse && hasBase)
        {
            transform.localScale = baseScale;
        }

        var sprite = gameObject.GetComponent<SpriteRenderer>();
        if (clip == AnimationClip.Blink && sprite is not null)
        {
            sprite.color = sprite.color.WithAlpha(1);
        }
    }

    protected internal override void Update()
    {
        phase += Time.deltaTime * speed;
        var wave = 0.5f + (0.5f * MathF.Cos(phase * MathF.Tau));
        switch (clip)
        {
            case AnimationClip.Blink:
                var sprite = gameObject.GetComponent<SpriteRenderer>();
                if (sprite is not null)
                {
                    sprite.color = sprite.color.WithAlpha(0.35f + (0.65f * wave));
                }

                break;
            case AnimationClip.Pulse:
                transform.localScale = baseScale * (1f + (0.08f * wave));
                break;
        }
    }
}
