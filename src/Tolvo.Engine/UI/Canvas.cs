using System.Numerics;

namespace Tolvo.Engine.UI;

/// <summary>
/// The root of screen-space UI. Layout is in canvas units: the canvas is
/// <see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/> with the origin at the bottom-left,
/// scaled to the game view (which hosts keep at the same 9:16 shape).
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    /// <summary>Canvases draw in increasing order; higher is on top.</summary>
    public int sortingOrder;

    internal override bool HasUpdate => false;

    public static Rect CanvasRect => new(0, 0, ReferenceWidth, ReferenceHeight);

    /// <summary>View pixels per canvas unit.</summary>
    public static float Scale => Math.Min(Screen.width / ReferenceWidth, Screen.height / ReferenceHeight);

    /// <summary>A view point (pixels from the bottom-left) in canvas units.</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen)
    {
        var scale = Scale;
        var offsetX = (Screen.width - (ReferenceWidth * scale)) / 2f;
        var offsetY = (Screen.height - (ReferenceHeight * scale)) / 2f;
        return new Vector2((screen.X - offsetX) / scale, (screen.Y - offsetY) / scale);
    }

    public static Vector2 CanvasToScreen(Vector2 point)
    {
        var scale = Scale;
        var offsetX = (Screen.width - (ReferenceWidth * scale)) / 2f;
        var offsetY = (Screen.height - (ReferenceHeight * scale)) / 2f;
        return new Vector2((point.X * scale) + offsetX, (point.Y * scale) + offsetY);
    }
}
