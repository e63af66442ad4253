/*
 * Replays a render list through raylib, in list order, onto the current target. Draw first has the
 * texture cache upload sprites it has not met before, then sets culling and blending and sends
 * each command to its sprite, panel, text, caret or clip branch. Geometry gathers in raylib's
 * batch, which Flush pushes out before scissor changes and at the end, adding the time taken to
 * LastFlushTicks. Culling, blending and scissor are global raylib state, so Draw puts them back
 * before it returns.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Raylib;

/// <summary>
/// Draws a render list into the current render target. Everything is blended premultiplied:
/// textures are uploaded premultiplied and every colour is premultiplied here.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    private readonly FontSet fonts;
    private readonly TextureCache textures = new();
    private readonly PanelPainter panels = new();

    public RaylibRenderer(FontSet fonts) => this.fonts = fonts;

    /// <summary>
    /// Counts cache entries, including sprites whose upload failed, since the cache stores an empty
    /// texture for those.
    /// </summary>
    public int TextureCount => textures.Count;

    /// <summary>Stopwatch ticks the last list spent in the driver when its batches were flushed.</summary>
    public long LastFlushTicks { get; private set; }

    /// <summary>Draws the list onto a target of <paramref name="height"/> pixels (scissor rectangles are clipped to it).</summary>
    public void Draw(RenderList list, int width, int height)
    {
        var commands = list.Items;
        LastFlushTicks = 0;
        // Must come before the loop: new sprites are prepared together here, while a sprite first
        // met in DrawSprite would be built alone in the middle of drawing.
        textures.Prepare(commands);
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var clipping = false;
        foreach (ref readonly var command in commands)
        {
            switch (command.Kind)
            {
                case DrawKind.Clear:
                    Raylib_cs.Raylib.ClearBackground(Opaque(command.Color));
                    break;
                case DrawKind.Sprite:
                    DrawSprite(in command);
                    break;
                case DrawKind.Panel:
                    DrawPanel(in command);
                    break;
                // Null or empty text matches no case and is skipped.
                case DrawKind.Text when command.Text is { Length: > 0 } text:
                    fonts.Draw(text, command.Rect.x, command.Rect.y, command.Rect.height, command.FontSize, command.Style, Premultiply(command.Color));
                    break;
                case DrawKind.Caret:
                    Raylib_cs.Raylib.DrawRectangleRec(ToRectangle(command.Rect), Premultiply(command.Color));
                    break;
                case DrawKind.BeginClip:
                    Flush();
                    // Clips do not nest. A second BeginClip replaces the first, and a single
                    // EndClip then ends clipping altogether.
                    if (clipping)
                    {
                        Raylib_cs.Raylib.EndScissorMode();
                    }

                    BeginClip(command.Rect, width, height);
                    clipping = true;
                    break;
                // An EndClip with no open clip matches no case and is ignored.
                case DrawKind.EndClip when clipping:
                    Flush();
                    Raylib_cs.Raylib.EndScissorMode();
                    clipping = false;
                    break;
            }
        }

        Flush();
        // Closes a clip the list left open, which would otherwise cut off whatever is drawn next.
        if (clipping)
        {
            Raylib_cs.Raylib.EndScissorMode();
        }

        Raylib_cs.Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Frees the textures only; the font set came from the caller and is left alone.
    /// </summary>
    public void Dispose() => textures.Dispose();

    /// <summary>A colour as premultiplied bytes.</summary>
    internal static Raylib_cs.Color Premultiply(Color color)
    {
        // Alpha is clamped before it scales the channels. For example (1, 0.5, 0, 0.5) becomes the
        // bytes 128, 64, 0, 128.
        var a = Math.Clamp(color.a, 0f, 1f);
        return new Raylib_cs.Color(
            ToByte(color.r * a),
            ToByte(color.g * a),
            ToByte(color.b * a),
            ToByte(a));
    }

    /// <summary>
    /// Ignores the colour's alpha and does not premultiply, so a clear leaves the target fully
    /// opaque.
    /// </summary>
    private static Raylib_cs.Color Opaque(Color color) => new(ToByte(color.r), ToByte(color.g), ToByte(color.b), (byte)255);

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    private static Rectangle ToRectangle(Rect rect) => new(rect.x, rect.y, rect.width, rect.height);

    private static void BeginClip(Rect rect, int width, int height)
    {
        // Edges round outwards so that partly covered pixels stay visible: x 10.4 to 30.6 gives
        // left 10, right 31, width 21. Right and bottom are clamped to at least left and top, so a
        // rectangle outside the target gives an empty area, not a negative one.
        var left = Math.Clamp((int)MathF.Floor(rect.x), 0, width);
        var top = Math.Clamp((int)MathF.Floor(rect.y), 0, height);
        var right = Math.Clamp((int)MathF.Ceiling(rect.xMax), left, width);
        var bottom = Math.Clamp((int)MathF.Ceiling(rect.yMax), top, height);
        Raylib_cs.Raylib.BeginScissorMode(left, top, right - left, bottom - top);
    }

    /// <summary>
    /// Hands the batch to the driver. Scissor and blend changes would do it themselves; doing it here
    /// lets measured runs tell the host's time from the driver's.
    /// </summary>
    private void Flush()
    {
        var flushing = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        LastFlushTicks += Stopwatch.GetTimestamp() - flushing;
    }

    private void DrawSprite(in DrawCommand command)
    {
        // TryGet is false for a sprite without pixels or with a failed upload; such a sprite is
        // not drawn.
        if (command.Sprite is null || !textures.TryGet(command.Sprite, out var texture))
        {
            return;
        }

        var source = command.FlipX
            ? new Rectangle(texture.Width, 0, -texture.Width, texture.Height)
            : new Rectangle(0, 0, texture.Width, texture.Height);
        Raylib_cs.Raylib.DrawTexturePro(texture, source, ToRectangle(command.Rect), Vector2.Zero, 0f, Premultiply(command.Color));
    }

    private void DrawPanel(in DrawCommand command)
    {
        var radius = command.CornerRadius;
        if (command.Color.a > 0)
        {
            panels.Fill(command.Rect, radius, Premultiply(command.Color));
        }

        // Drawn after the fill so that the outline lies on top of it. A panel may have either one
        // alone.
        if (command.OutlineWidth > 0 && command.OutlineColor.a > 0)
        {
            panels.Stroke(command.Rect, radius, command.OutlineWidth, Premultiply(command.OutlineColor));
        }
    }
}
