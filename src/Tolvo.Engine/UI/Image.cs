using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.UI;

/// <summary>A panel: a filled rounded rectangle with an optional outline, or a sprite.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    /// <summary>Corner radius in canvas units.</summary>
    public float cornerRadius;

    public Color outlineColor = Color.clear;

    public float outlineWidth;

    /// <summary>Keeps the sprite's shape inside the rectangle instead of stretching it.</summary>
    public bool preserveAspect;
}
