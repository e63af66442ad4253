using System.Collections.Frozen;

namespace Project.Utility;

/// <summary>Small text and number helpers shared by the payload readers and the table.</summary>
public static class MethodExtensions
{
    /// <summary>Suit letters by suit index − 1.</summary>
    public static readonly IReadOnlyDictionary<int, string> intSuite = new Dictionary<int, string>
    {
        [0] = "s",
        [1] = "d",
        [2] = "c",
        [3] = "h",
    }.ToFrozenDictionary();

    /// <summary>The text with every double-quote character removed, wherever it stands.</summary>
    public static string RemoveQuotes(this string Value) => Value.Replace("\"", "", StringComparison.Ordinal);

    /// <summary>
    /// The value rounded to a multiple of 0.001 (three places, despite the name), halves to the
    /// even neighbour, in single precision.
    /// </summary>
    public static float TwoDecimals(this float Value)
    {
        var t = Value * 1000f;
        var whole = MathF.Truncate(t);
        var fraction = (double)t - whole;
        float rounded;
        if (t >= 0f)
            rounded = fraction != 0.5 ? MathF.Floor(t + 0.5f) : IsEven(whole) ? whole : whole + 1f;
        else
            rounded = fraction != -0.5 ? MathF.Ceiling(t - 0.5f) : IsEven(whole) ? whole : whole - 1f;
        return rounded / 1000f;
    }

    /// <summary>[suit index, rank] of a card number 1 to 52; the argument is not checked.</summary>
    public static int[] CardConvert(int number) => [CardCodes.SuitIndex(number), CardCodes.Rank(number)];

    private static bool IsEven(float whole) => MathF.IEEERemainder(whole, 2f) == 0f;
}
