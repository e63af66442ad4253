using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Rendering;

public enum DrawKind
{
    /// <summary>Fill the view with <see cref="DrawCommand.Color"/>.</summary>
    Clear,

    /// <summary>A sprite stretched over the rectangle, tinted.</summary>
    Sprite,

    /// <summary>A filled rounded rectangle with an optional outline.</summary>
    Panel,

    /// <summary>One line of text whose top-left corner is the rectangle's.</summary>
    Text,

    /// <summary>A thin vertical bar: a text caret.</summary>
    Caret,

    /// <summary>Clip what follows to the rectangle (until <see cref="EndClip"/>).</summary>
    BeginClip,

    EndClip,
}

/// <summary>
/// One thing to draw. Rectangles are in view pixels with the origin at the top-left corner and y
/// pointing down, the way a window host draws; sizes (font, corners, outline) are in pixels too.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Rect Rect;
    public Color Color;
    public Sprite? Sprite;
    public bool FlipX;
    public float CornerRadius;
    public Color OutlineColor;
    public float OutlineWidth;
    public string? Text;
    public float FontSize;
    public FontStyle Style;

    /// <summary>The object the command draws, for tests and tools.</summary>
    public GameObject? Source;
}
