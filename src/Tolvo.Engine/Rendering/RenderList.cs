namespace Tolvo.Engine.Rendering;

/// <summary>What to draw for one frame, in order. Reused from frame to frame.</summary>
public sealed class RenderList
{
    private DrawCommand[] items = new DrawCommand[256];

    public int Count { get; private set; }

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

    internal Span<DrawCommand> Slice(int start, int length) => items.AsSpan(start, length);
}
