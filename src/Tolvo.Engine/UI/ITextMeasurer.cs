namespace Tolvo.Engine.UI;

/// <summary>Widths of text in a font, so that layout can wrap and align lines.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of <paramref name="text"/> at <paramref name="fontSize"/>, in the same units as the size.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style);
}
