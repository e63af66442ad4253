using System.Runtime.InteropServices;

namespace Tolvo.Engine.Raylib;

/// <summary>The system clipboard through the window; before the window is open, a clipboard in memory.</summary>
public sealed unsafe class RaylibClipboard : IClipboard
{
    private readonly MemoryClipboard fallback = new();

    public string GetText()
    {
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            return fallback.GetText();
        }

        // An empty clipboard (or one holding no text) gives a null pointer.
        var text = Raylib_cs.Raylib.GetClipboardText();
        return text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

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
