using System.Numerics;

namespace Tolvo.Engine;

/// <summary>A 2D shape that ray and point tests find; its depth is its object's z.</summary>
public abstract class Collider2D : Component
{
    internal override bool HasUpdate => false;

    public abstract Rect bounds { get; }

    public float depth => transform.position.Z;

    public virtual bool OverlapPoint(Vector2 point) => bounds.Contains(point);
}
