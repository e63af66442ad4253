/*
 * Builds a frame's draw commands from the state of a game. `Build` adds the background, then
 * `AddWorld` gathers the visible world components, sorts them and emits their commands, and
 * `AddUI` walks the collected UI elements, emitting clips, images and texts, with the focus ring
 * last. World and canvas rectangles have y pointing up, so `WorldToView` and `CanvasToView` turn
 * them into view pixels with y pointing down. The lists in the fields are working storage reused
 * by each build, so one instance must not run two builds at once.
 */
using System.Numerics;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Rendering;

/// <summary>
/// Turns the running game into a <see cref="RenderList"/>: the camera's background, world sprites
/// and world labels far to near (larger z first), then every canvas with its UI in hierarchy order.
/// A host draws the list; tests read it.
/// </summary>
public sealed class SceneRenderer
{
    private readonly List<Canvas> canvases = [];
    private readonly List<UIElement> elements = [];
    private readonly List<WorldItem> world = [];

    public void Build(Game game, RenderList list)
    {
        // Has to come first, because `Camera.main` searches the components of `Game.Current`.
        game.MakeCurrent();
        list.Clear();
        var camera = Camera.main;
        // Without a camera the view is cleared to black and only the UI is added.
        list.Add(new DrawCommand { Kind = DrawKind.Clear, Color = camera?.backgroundColor ?? Color.black });
        if (camera is not null)
        {
            AddWorld(game, camera, list);
        }

        AddUI(game, list);
    }

    private void AddWorld(Game game, Camera camera, RenderList list)
    {
        world.Clear();
        foreach (var component in game.AllComponents)
        {
            switch (component)
            {
                case SpriteRenderer { sprite: not null } sprite when sprite.isActiveAndEnabled && sprite.color.a > 0:
                    world.Add(new WorldItem(component, sprite.transform.position.Z, sprite.sortingOrder, component.order));
                    break;
                case WorldText label when label.isActiveAndEnabled && label.text.Length > 0:
                    // Labels have rank 0, so at equal depth a sprite with sorting order 1 is drawn
                    // over a label and one with -1 under it.
                    world.Add(new WorldItem(component, label.transform.position.Z, 0, component.order));
                    break;
                case ParticleSystem particles when particles.isActiveAndEnabled && particles.particleCount > 0:
                    world.Add(new WorldItem(component, particles.transform.position.Z, particles.SortingRank, component.order));
                    break;
            }
        }

        world.Sort(WorldItem.FarToNear);
        // With an `orthographicSize` of 5 and a view 1000 pixels high, a pixel is 0.01 units, so
        // this is 100.
        var pixelsPerUnit = 1f / camera.UnitsPerPixel;
        foreach (var item in world)
        {
            switch (item.Component)
            {
                case SpriteRenderer sprite:
                    list.Add(new DrawCommand
                    {
                        Kind = DrawKind.Sprite,
                        Rect = WorldToView(camera, sprite.bounds),
                        Color = sprite.color,
                        Sprite = sprite.sprite,
                        FlipX = sprite.flipX,
                        Source = sprite.gameObject,
                    });
                    break;
                case WorldText label:
                    AddWorldText(camera, label, pixelsPerUnit, list);
                    break;
                case ParticleSystem particles:
                    // A particle system adds its own commands, and doing so at its turn in the
                    // sorted order keeps nearer items on top of it.
                    particles.Draw(camera, list);
                    break;
            }
        }
    }

    /// <summary>
    /// Centres the block of lines on the label's position, and each line within the block by its
    /// measured width. The font size is in world units and is turned into pixels first.
    /// </summary>
    private void AddWorldText(Camera camera, WorldText label, float pixelsPerUnit, RenderList list)
    {
        var size = label.fontSize * pixelsPerUnit;
        var lines = label.layout.Lines(label.text, size, label.fontStyle, float.PositiveInfinity);
        var center = camera.WorldToScreenPoint(label.transform.position);
        var lineHeight = TextLayout.LineHeight(size);
        // Flips y and moves up by half the block. In a view 600 high, a centre at y 400 with two
        // lines of 30 gives 600 - 400 - 30 = 170, so the lines start at 170 and 200.
        var top = Screen.height - center.Y - (lines.Count * lineHeight / 2f);
        foreach (var line in lines)
        {
            var width = TextLayout.Measurer.Measure(line, size, label.fontStyle);
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Text,
                Rect = new Rect(center.X - (width / 2f), top, width, lineHeight),
                Color = label.color,
                Text = line,
                FontSize = size,
                Style = label.fontStyle,
                Source = label.gameObject,
            });
            top += lineHeight;
        }
    }

    /// <summary>
    /// The view's top-left corner comes from `xMin` and `yMax`, as world y points up. In a view 600
    /// high, edges at screen y 500 and 400 give a top of 100 and a height of 100. The z passed in
    /// does not matter, since the camera's x and y do not depend on it.
    /// </summary>
    internal static Rect WorldToView(Camera camera, Rect bounds)
    {
        var min = camera.WorldToScreenPoint(new Vector3(bounds.xMin, bounds.yMax, 0));
        var max = camera.WorldToScreenPoint(new Vector3(bounds.xMax, bounds.yMin, 0));
        return new Rect(min.X, Screen.height - min.Y, max.X - min.X, min.Y - max.Y);
    }

    private void AddUI(Game game, RenderList list)
    {
        UITraversal.Collect(game, canvases, elements);
        var scale = Canvas.Scale;
        var clipped = false;
        var currentClip = default(Rect);
        foreach (var element in elements)
        {
            var clip = element.Clip;
            // A clip wider than 100,000 units is treated as no clip at all.
            var unclipped = clip.width > 1e5f;
            // Clips are not nested: the open one is ended before another begins, and neighbours
            // with the same clip share it. Elements with clips R, R, S and none give begin R, end,
            // begin S, end.
            if (!unclipped && (!clipped || clip != currentClip))
            {
                if (clipped)
                {
                    list.Add(new DrawCommand { Kind = DrawKind.EndClip });
                }

                list.Add(new DrawCommand { Kind = DrawKind.BeginClip, Rect = CanvasToView(clip) });
                clipped = true;
                currentClip = clip;
            }
            else if (unclipped && clipped)
            {
                list.Add(new DrawCommand { Kind = DrawKind.EndClip });
                clipped = false;
            }

            var rect = element.Rect.rect;
            // Components are drawn in their order on the object, so a later text lies over an
            // earlier image.
            foreach (var component in element.Object.components)
            {
                switch (component)
                {
                    case Image image when image.enabled:
                        AddImage(image, rect, scale, list);
                        break;
                    case Text text when text.enabled:
                        AddText(text, rect, scale, list);
                        break;
                }
            }
        }

        // Ends a clip left open by the last element, so that begins and ends stay paired and the
        // focus ring is not cut off.
        if (clipped)
        {
            list.Add(new DrawCommand { Kind = DrawKind.EndClip });
        }

        AddFocusRing(game, scale, list);
    }

    /// <summary>A ring just outside the button the keyboard has selected (text inputs show their own outline).</summary>
    private static void AddFocusRing(Game game, float scale, RenderList list)
    {
        if (game.UI.KeyboardSelected is not Button button || button.gameObject.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        const float Gap = 5f;
        var box = rect.rect;
        // The gap is in canvas units and is added on each side, so a 100 by 40 button gets a 110
        // by 50 ring.
        var ring = new Rect(box.x - Gap, box.y - Gap, box.width + (2 * Gap), box.height + (2 * Gap));
        // A button without an image counts as square-cornered. Below, the radius grows by the gap
        // so that the ring runs parallel to the button's corners, except for a huge radius, which
        // is passed on without the gap.
        var radius = button.gameObject.GetComponent<Image>()?.cornerRadius ?? 0f;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Panel,
            Rect = CanvasToView(ring),
            Color = Color.clear,
            CornerRadius = (radius >= float.MaxValue / 2 ? radius : radius + Gap) * scale,
            OutlineColor = game.UI.focusRingColor,
            OutlineWidth = 3f * scale,
            Source = button.gameObject,
        });
    }

    private static void AddImage(Image image, Rect rect, float scale, RenderList list)
    {
        var color = image.DrawColor;
        // A fully transparent image still goes on when it has an outline width, since the panel's
        // outline has its own colour.
        if (color.a <= 0 && image.outlineWidth <= 0)
        {
            return;
        }

        var view = CanvasToView(rect);
        if (image.sprite is { } sprite)
        {
            if (image.preserveAspect)
            {
                // Fits the largest rectangle of the sprite's proportions into the view. A 200 by
                // 100 sprite in a 300 by 100 view has aspect 2, so the width is min(300, 200) =
                // 200, the height 100, and 50 pixels stay free on either side.
                var aspect = sprite.Width / (float)sprite.Height;
                var width = Math.Min(view.width, view.height * aspect);
                var height = width / aspect;
                view = Rect.FromCenter(view.center, new Vector2(width, height));
            }

            list.Add(new DrawCommand { Kind = DrawKind.Sprite, Rect = view, Color = color, Sprite = sprite, Source = image.gameObject });
            // Corner radius and outline apply to panels only, so an image with a sprite ends here.
            return;
        }

        list.Add(new DrawCommand
        {
            Kind = DrawKind.Panel,
            Rect = view,
            Color = color,
            CornerRadius = image.cornerRadius * scale,
            OutlineColor = image.outlineColor * image.tint,
            OutlineWidth = image.outlineWidth * scale,
            Source = image.gameObject,
        });
    }

    private void AddText(Text text, Rect rect, float scale, RenderList list)
    {
        var color = text.DrawColor;
        // A negative `caretIndex` means no caret. An empty text with a caret must go on, so that
        // the caret is drawn.
        if (color.a <= 0 || (text.text.Length == 0 && text.caretIndex < 0))
        {
            return;
        }

        var size = text.fontSize * scale;
        var view = CanvasToView(rect);
        // The font size is already in pixels, so the wrapping width has to be the view's and not
        // the canvas rectangle's.
        var lines = text.layout.Lines(text.text, size, text.fontStyle, text.wrap ? view.width : float.PositiveInfinity);
        var lineHeight = TextLayout.LineHeight(size) * text.lineSpacing;
        var blockHeight = lines.Count * lineHeight;
        // The last case centres the block: 60 pixels of lines in a view 100 high start 20 below
        // its top.
        var top = text.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => view.y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => view.yMax - blockHeight,
            _ => view.y + ((view.height - blockHeight) / 2f),
        };
        var consumed = 0;
        foreach (var line in lines)
        {
            var width = TextLayout.Measurer.Measure(line, size, text.fontStyle);
            var left = text.alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => view.x,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => view.xMax - width,
                _ => view.x + ((view.width - width) / 2f),
            };
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Text,
                Rect = new Rect(left, top, width, lineHeight),
                Color = color,
                Text = line,
                FontSize = size,
                Style = text.fontStyle,
                Source = text.gameObject,
            });
            if (text.caretIndex >= consumed && text.caretIndex <= consumed + line.Length)
            {
                // The caret's offset within the line is its index less the characters in earlier
                // lines. With lines "abc" and "def" and index 5, the second line has `consumed` at
                // 3, so the width of "de" is measured.
                var caretX = left + TextLayout.Measurer.Measure(line.AsSpan(0, text.caretIndex - consumed), size, text.fontStyle);
                // The caret covers the middle 80% of the line's height and is at least 1.5 pixels
                // wide, which keeps it visible at small scales. It is opaque even when the text is
                // partly transparent.
                list.Add(new DrawCommand
                {
                    Kind = DrawKind.Caret,
                    Rect = new Rect(caretX + 1, top + (lineHeight * 0.1f), Math.Max(1.5f, scale * 2f), lineHeight * 0.8f),
                    Color = color.WithAlpha(1),
                    Source = text.gameObject,
                });
            }

            consumed += line.Length;
            top += lineHeight;
        }

        // With no lines the loop above never ran, so the caret is placed here, at the left edge
        // whatever the alignment.
        if (lines.Count == 0 && text.caretIndex >= 0)
        {
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Caret,
                Rect = new Rect(view.x + 1, view.y + ((view.height - lineHeight) / 2f), Math.Max(1.5f, scale * 2f), lineHeight * 0.8f),
                Color = color.WithAlpha(1),
            });
        }
    }

    /// <summary>
    /// Works like `WorldToView`, but starts from canvas units and needs no camera.
    /// </summary>
    private static Rect CanvasToView(Rect rect)
    {
        var min = Canvas.CanvasToScreen(new Vector2(rect.xMin, rect.yMax));
        var max = Canvas.CanvasToScreen(new Vector2(rect.xMax, rect.yMin));
        return new Rect(min.X, Screen.height - min.Y, max.X - min.X, min.Y - max.Y);
    }

    /// <summary>
    /// Holds the sort keys as read while gathering, so that sorting does not have to ask each
    /// component again.
    /// </summary>
    private readonly record struct WorldItem(Component Component, float Depth, int Rank, long Order)
    {
        /// <summary>
        /// Larger depth comes first, then lower rank, then lower order, so later items cover
        /// earlier ones. `List.Sort` is not stable, so the last key is what keeps items of equal
        /// depth and rank from swapping between frames.
        /// </summary>
        public static readonly Comparison<WorldItem> FarToNear = static (a, b) =>
            a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth)
            : a.Rank != b.Rank ? a.Rank.CompareTo(b.Rank)
            : a.Order.CompareTo(b.Order);
    }
}
