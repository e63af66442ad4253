using System.Numerics;

namespace Tolvo.Engine;

/// <summary>
/// A box. With <see cref="size"/> left at zero it follows the bounds of the sprite on the same
/// object; otherwise its size is in local units, scaled with the object.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size;

    public Vector2 offset;

    public override Rect bounds
    {
        get
        {
            var scale = transform.lossyScale;
            var center = transform.position;
            var middle = new Vector2(center.X + (offset.X * scale.X), center.Y + (offset.Y * scale.Y));
            if (size == Vector2.Zero)
            {
                var sprite = gameObject.GetComponent<SpriteRenderer>();
                return sprite is null ? Rect.FromCenter(middle, Vector2.Zero) : Rect.FromCenter(middle, sprite.worldSize);
            }

            return Rect.FromCenter(middle, new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y)));
        }
    }
}
