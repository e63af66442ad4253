/*
 * Keeps one frame's draw commands in an array that grows as needed. `Clear` resets only the count,
 * so the next frame's calls to `Add` refill the same storage from the start. `SameAs` compares two
 * lists command by command, which tells whether two frames look alike.
 */
namespace Tolvo.Engine.Rendering;

/// <summary>What to draw for one frame, in order. Reused from frame to frame.</summary>
public sealed class RenderList
{
    private DrawCommand[] items = new DrawCommand[256];

    public int Count { get; private set; }

    /// <summary>
    /// The span views the current array; once `Add` has to grow the list, spans taken earlier still
    /// show the old one.
    /// </summary>
    public ReadOnlySpan<DrawCommand> Items => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in DrawCommand command)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = command;
    }

    /// <summary>Whether <paramref name="other"/> draws exactly the same picture (same commands, same sprites and texts).</summary>
    public bool SameAs(RenderList other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Count != Count)
        {
            return false;
        }

        // `Source` is left out of the comparison because it does not affect the picture.
        for (var i = 0; i < Count; i++)
        {
            ref readonly var a = ref items[i];
            ref readonly var b = ref other.items[i];
            if (a.Kind != b.Kind || a.Rect != b.Rect || a.Color != b.Color || !ReferenceEquals(a.Sprite, b.Sprite) || a.FlipX != b.FlipX
                || a.CornerRadius != b.CornerRadius || a.OutlineColor != b.OutlineColor || a.OutlineWidth != b.OutlineWidth
                || !string.Equals(a.Text, b.Text, StringComparison.Ordinal) || a.FontSize != b.FontSize || a.Style != b.Style)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The span is writable, so changing a command in it changes the list.
    /// </summary>
    internal Span<DrawCommand> Slice(int start, int length) => items.AsSpan(start, length);
}
