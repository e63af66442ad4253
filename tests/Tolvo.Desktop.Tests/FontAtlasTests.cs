/*
 * Opens a real but hidden window, because an atlas makes textures, and compares two routes to a
 * text's width: FontAtlas.Width and FontMeasurer.Bundled.Measure. The one test builds a fresh
 * atlas for each style and size and gathers mismatches in a list, so that a single run reports
 * them all. A second pass over the same texts checks that the atlas no longer grows.
 */
using Raylib_cs;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Raylib;
using Tolvo.Engine.UI;

namespace Tolvo.Desktop.Tests;

/// <summary>The window's atlases, in a hidden window: characters added when first drawn, as wide as measured.</summary>
public class FontAtlasTests
{
    private static readonly string[] Texts = ["Ann 🎉", "♞✓★ 👍🃏🏆⭐", "🇫🇮 Suomi", "a中b", "Zoë Ωж €5", "🎉🎉"];

    [SkippableFact]
    public void Text_with_symbols_and_emoji_is_drawn_as_wide_as_it_is_measured()
    {
        // Skipped only when both variables are unset or empty: either X11 or Wayland is enough.
        Skip.If(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "No display to open a window on.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "atlas");
        try
        {
            var wrong = new List<string>();
            foreach (var (style, face) in new[] { (FontStyle.Normal, EngineFonts.Regular), (FontStyle.Bold, EngineFonts.Bold) })
            {
                foreach (var size in new[] { 13, 24, 40 })
                {
                    // Disposed at the end of each size, so before the finally block closes the
                    // window that its textures belong to.
                    using var atlas = FontAtlas.Load(new FontFallback(face, EngineFonts.Symbols), size, FontCoverage.Codepoints);
                    Assert.NotNull(atlas);
                    foreach (var text in Texts)
                    {
                        var drawn = atlas.Width(text);
                        var measured = FontMeasurer.Bundled.Measure(text, size, style);
                        if (drawn != measured)
                        {
                            wrong.Add($"{text} {style} {size}: drawn {drawn}, measured {measured}");
                        }
                    }

                    // Characters already added are found again; no new texture is made for them.
                    var pages = atlas.Pages;
                    // More than one page proves that drawing added some; otherwise the equality
                    // below could hold for an atlas that never grows.
                    Assert.True(pages > 1);
                    foreach (var text in Texts)
                    {
                        atlas.Width(text);
                    }

                    Assert.Equal(pages, atlas.Pages);
                }
            }

            Assert.Empty(wrong);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
