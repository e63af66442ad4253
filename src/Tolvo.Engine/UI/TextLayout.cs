/*
 * Turns label text into display lines in two stages: Normalise maps break tags to newlines, then
 * WrapParagraph fits each newline-separated paragraph to the width by measuring runs of words.
 * Widths come from the current Measurer, so the same text can break differently under another one.
 * Cache sits in front of Wrap for labels that ask again and again, and reruns it only when an
 * input differs.
 */
namespace Tolvo.Engine.UI;

/// <summary>Breaks label text into lines: at "&lt;br&gt;" and "\n", and at spaces to fit a width.</summary>
public static class TextLayout
{
    /// <summary>The measurer of the game running on this thread (<see cref="GameOptions.TextMeasurer"/>); outside a game, the bundled fonts'.</summary>
    public static ITextMeasurer Measurer => Game.CurrentOrNull?.TextMeasurer ?? FontMeasurer.Bundled;

    /// <summary>
    /// Line pitch is a quarter more than the font size, so size 24 gives 30; it does not depend on
    /// the measurer.
    /// </summary>
    public static float LineHeight(float fontSize) => fontSize * 1.25f;

    /// <summary>
    /// Text without '&lt;' is returned as the same instance. The tag matches in any letter case,
    /// but only in the exact form "&lt;br&gt;"; "&lt;br/&gt;" stays as text.
    /// </summary>
    public static string Normalise(string text) =>
        text.Contains('<', StringComparison.Ordinal) ? text.Replace("<br>", "\n", StringComparison.OrdinalIgnoreCase) : text;

    public static List<string> Wrap(string text, float fontSize, FontStyle style, float width)
    {
        var lines = new List<string>();
        Wrap(text, fontSize, style, width, lines);
        return lines;
    }

    /// <summary>
    /// Fills the caller's list so that it can be reused; earlier contents are dropped first.
    /// </summary>
    public static void Wrap(string text, float fontSize, FontStyle style, float width, List<string> lines)
    {
        lines.Clear();
        var normalised = Normalise(text);
        if (!normalised.Contains('\n', StringComparison.Ordinal))
        {
            WrapParagraph(normalised, fontSize, style, width, lines);
            return;
        }

        // Empty pieces are passed on too, so "a\n\nb" keeps its blank middle line.
        foreach (var paragraph in normalised.Split('\n'))
        {
            WrapParagraph(paragraph, fontSize, style, width, lines);
        }
    }

    /// <summary>The lines of one label, kept until its text, size or width changes.</summary>
    internal sealed class Cache
    {
        private readonly List<string> lines = [];
        private string? text;
        private float size;
        private float width;
        private FontStyle style;
        private ITextMeasurer? measurer;

        public List<string> Lines(string value, float fontSize, FontStyle fontStyle, float lineWidth)
        {
            // The text is compared by reference, which is cheap but means an equal string in a new
            // instance is wrapped again. The measurer is part of the key because a different one
            // gives different widths.
            if (!ReferenceEquals(value, text) || fontSize != size || lineWidth != width || fontStyle != style || measurer != Measurer)
            {
                Wrap(value, fontSize, fontStyle, lineWidth, lines);
                text = value;
                size = fontSize;
                width = lineWidth;
                style = fontStyle;
                measurer = Measurer;
            }

            // This is the cache's own list, refilled in place by the next change, so callers must
            // neither edit it nor keep it as a snapshot.
            return lines;
        }
    }

    private static void WrapParagraph(string paragraph, float fontSize, FontStyle style, float width, List<string> lines)
    {
        var measurer = Measurer;
        // An infinite width means no wrapping, which is how Text asks for it when wrap is off.
        if (!float.IsFinite(width) || measurer.Measure(paragraph, fontSize, style) <= width)
        {
            lines.Add(paragraph);
            return;
        }

        // Greedy fill: each pass takes the longest run of whole words that fits. With room for
        // five equal-width characters, "aa bb cc" fits at 2 and 5 but not at 8, giving "aa bb" and
        // then "cc".
        var start = 0;
        while (start < paragraph.Length)
        {
            var end = start;
            var lastFit = -1;
            while (end <= paragraph.Length)
            {
                var atBreak = end == paragraph.Length || paragraph[end] == ' ';
                if (atBreak)
                {
                    if (measurer.Measure(paragraph.AsSpan(start, end - start), fontSize, style) <= width)
                    {
                        lastFit = end;
                    }
                    else
                    {
                        break;
                    }
                }

                end++;
            }

            // Starting at start + 1 takes at least one character even when none fits, so the outer
            // loop always advances.
            if (lastFit <= start)
            {
                // One word wider than the line: cut it where it stops fitting.
                lastFit = start + 1;
                while (lastFit < paragraph.Length && measurer.Measure(paragraph.AsSpan(start, lastFit - start + 1), fontSize, style) <= width)
                {
                    lastFit++;
                }
            }

            lines.Add(paragraph[start..lastFit]);
            start = lastFit;
            // Spaces at the break are swallowed, so the next line does not begin with them and
            // trailing ones add no empty line.
            while (start < paragraph.Length && paragraph[start] == ' ')
            {
                start++;
            }
        }
    }
}
