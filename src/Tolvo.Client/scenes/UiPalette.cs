/*
 * Holds fixed values with no logic: the colours are built once, when the type is initialised, and
 * the sizes and radii are compile-time constants.
 */
using Tolvo.Engine;

namespace Project.Scenes;

/// <summary>The colours and font sizes every screen of the client shares.</summary>
public static class UiPalette
{
    /// <summary>
    /// From here to SurfaceOutline each colour is lighter than the one before, which keeps stacked
    /// layers distinguishable.
    /// </summary>
    public static readonly Color Background = Color.Hex("#0E3B2E");
    public static readonly Color BackgroundBand = Color.Hex("#12493A");
    public static readonly Color Surface = Color.Hex("#184F3F");
    public static readonly Color SurfaceOutline = Color.Hex("#2B6A56");
    /// <summary>
    /// Black at 0.62 alpha, so about 38% of what lies behind still shows through.
    /// </summary>
    public static readonly Color Dim = new(0, 0, 0, 0.62f);

    public static readonly Color Text = Color.Hex("#F6F1E4");
    public static readonly Color TextMuted = Color.Hex("#B8CCC2");
    public static readonly Color TextDark = Color.Hex("#1C1A17");
    public static readonly Color Accent = Color.Hex("#F2B33D");

    /// <summary>
    /// Same value as Accent but a separate literal, so changing one leaves the other behind. Hover
    /// is lighter than the base and pressed darker, as in the Secondary set.
    /// </summary>
    public static readonly Color Primary = Color.Hex("#F2B33D");
    public static readonly Color PrimaryHover = Color.Hex("#F7C762");
    public static readonly Color PrimaryPressed = Color.Hex("#D39421");

    public static readonly Color Secondary = Color.Hex("#246550");
    public static readonly Color SecondaryHover = Color.Hex("#2E7A61");
    public static readonly Color SecondaryPressed = Color.Hex("#1A4E3E");

    public static readonly Color Disabled = Color.Hex("#5E6E68");

    /// <summary>
    /// Equals Text, so writing in that colour would vanish here.
    /// </summary>
    public static readonly Color InputFill = Color.Hex("#F6F1E4");
    public static readonly Color InputHover = Color.Hex("#FFFDF6");
    public static readonly Color InputFocused = Color.Hex("#FFFFFF");
    public static readonly Color Placeholder = Color.Hex("#8C8A84");

    /// <summary>
    /// Constants are copied into assemblies that use them, which must be rebuilt after a change.
    /// </summary>
    public const float TitleSize = 58f;
    public const float HeadingSize = 34f;
    public const float ButtonSize = 27f;
    public const float BodySize = 23f;
    public const float SmallSize = 19f;

    public const float ButtonRadius = 16f;
    public const float PanelRadius = 24f;
}
