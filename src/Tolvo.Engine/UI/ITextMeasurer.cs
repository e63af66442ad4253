namespace Tolvo.Engine.UI;

/// <summary>Widths of text in a font, so that layout can wrap and align lines.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of <paramref name="text"/> at <paramref name="fontSize"/>, in the same units as the size.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style);
}

/// <summary>An estimate from average glyph widths, for hosts that have no font.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        var em = 0f;
        foreach (var c in text)
        {
            em += c switch
            {
                ' ' => 0.32f,
                'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' => 0.3f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                _ when char.IsUpper(c) => 0.68f,
                _ => 0.56f,
            };
        }

        return em * fontSize * (style == FontStyle.Bold ? 1.07f : 1f);
    }
}
