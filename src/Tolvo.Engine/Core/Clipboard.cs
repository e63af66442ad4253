namespace Tolvo.Engine;

/// <summary>The system clipboard as a host provides it.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}

/// <summary>A clipboard that lives in memory (the headless host's).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";

    public string GetText() => text;

    public void SetText(string value) => text = value ?? "";
}

/// <summary>The running game's clipboard.</summary>
public static class Clipboard
{
    public static string text
    {
        get => Game.Current.Clipboard.GetText();
        set => Game.Current.Clipboard.SetText(value);
    }
}
