using Tolvo.Engine.Graphics;

namespace Tolvo.Engine;

/// <summary>How the particles of the <see cref="ParticleSystem"/> on the same object are drawn.</summary>
public sealed class ParticleSystemRenderer : Component
{
    /// <summary>The sorting layer: higher layers draw over lower ones at the same depth.</summary>
    public int sortingLayerID;

    public int sortingOrder;

    /// <summary>The particle picture; a soft round dot when unset.</summary>
    public Sprite? sprite;

    internal override bool HasUpdate => false;
}
