namespace Tolvo.Engine.Raylib;

/// <summary>The system clipboard through the window; before the window is open, a clipboard in memory.</summary>
public sealed class RaylibClipboard : IClipboard
{
    private readonly MemoryClipboard fallback = new();

    public string GetText() =>
        Raylib_cs.Raylib.IsWindowReady() ? Raylib_cs.Raylib.GetClipboardText_() ?? "" : fallback.GetText();

    public void SetText(string text)
    {
        if (Raylib_cs.Raylib.IsWindowReady())
        {
            Raylib_cs.Raylib.SetClipboardText(text ?? "");
        }
        else
        {
            fallback.SetText(text);
        }
    }
}
