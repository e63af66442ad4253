namespace Tolvo.Engine.UI;

/// <summary>The characters rasterised when an atlas is made; any other is added when first drawn.</summary>
public static class FontCoverage
{
    /// <summary>Basic Latin, Latin-1, Latin Extended-A, punctuation, arrows, card suits and a few marks.</summary>
    public static IReadOnlyList<int> Codepoints { get; } = Build();

    private static int[] Build()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);
        AddRange(list, 0xA0, 0x17F);
        AddRange(list, 0x2010, 0x2027);
        AddRange(list, 0x2190, 0x2193);
        AddRange(list, 0x2660, 0x2667);
        list.AddRange([0x20AC, 0x2122, 0x2212, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2713, 0x2717, 0x2605, 0x2606]);
        return [.. list];
    }

    private static void AddRange(List<int> list, int first, int last)
    {
        for (var c = first; c <= last; c++)
        {
            list.Add(c);
        }
    }
}
