using System.Numerics;
using Tolvo.Engine.Graphics;

namespace Tolvo.Engine;

/// <summary>Draws a sprite centred on its object, tinted, sized by the sprite and the object's scale.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;

    public Color color = Color.white;

    /// <summary>Breaks ties between sprites at the same depth: higher draws on top.</summary>
    public int sortingOrder;

    public bool flipX;

    internal override bool HasUpdate => false;

    /// <summary>World size: sprite pixels / pixels per unit × world scale; zero without a sprite.</summary>
    public Vector2 worldSize
    {
        get
        {
            if (sprite is null)
            {
                return Vector2.Zero;
            }

            var scale = transform.lossyScale;
            return new Vector2(
                sprite.Width / sprite.PixelsPerUnit * MathF.Abs(scale.X),
                sprite.Height / sprite.PixelsPerUnit * MathF.Abs(scale.Y));
        }
    }

    /// <summary>World bounds in x and y.</summary>
    public Rect bounds
    {
        get
        {
            var center = transform.position;
            return Rect.FromCenter(new Vector2(center.X, center.Y), worldSize);
        }
    }
}
