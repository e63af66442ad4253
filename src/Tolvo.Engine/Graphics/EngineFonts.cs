using System.Reflection;

namespace Tolvo.Engine.Graphics;

/// <summary>
/// The bundled typefaces (TrueType bytes): DejaVu, and Symbola for the symbols DejaVu lacks; shared by the window host and the procedural art.
/// Each is read from the assembly's resources once and shared, so callers must not write to the arrays.
/// </summary>
public static class EngineFonts
{
    private static readonly Lazy<byte[]> regular = new(() => Load("DejaVuSans.ttf"));
    private static readonly Lazy<byte[]> bold = new(() => Load("DejaVuSans-Bold.ttf"));
    private static readonly Lazy<byte[]> serifBold = new(() => Load("DejaVuSerif-Bold.ttf"));
    private static readonly Lazy<byte[]> symbols = new(() => Load("Symbola.ttf"));

    /// <summary>DejaVu Sans.</summary>
    public static byte[] Regular => regular.Value;

    /// <summary>DejaVu Sans Bold.</summary>
    public static byte[] Bold => bold.Value;

    /// <summary>DejaVu Serif Bold.</summary>
    public static byte[] SerifBold => serifBold.Value;

    /// <summary>Symbola, cut down to the symbols and emoji DejaVu lacks: the stand-in for those characters.</summary>
    public static byte[] Symbols => symbols.Value;

    private static byte[] Load(string file)
    {
        var name = "Tolvo.Engine.Fonts." + file;
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException("Missing embedded font " + name);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
