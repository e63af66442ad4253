/*
 * Picks the eight colours CourtPainter uses for a court card from its rank and suit colour. King
 * and queen keep fixed clothes and change only their hair with the suit, while the jack also swaps
 * accent and jewel between red and blue.
 */
namespace Project.Art;

/// <summary>The colours of one court picture: each rank has its own robe so J, Q and K read apart at a glance.</summary>
internal readonly record struct CourtPalette(Rgba Robe, Rgba Accent, Rgba Gold, Rgba Hair, Rgba Skin, Rgba Collar, Rgba Jewel, Rgba Ink)
{
    private static readonly Rgba RoyalRed = Rgba.Hex("#b7252f");
    private static readonly Rgba RoyalBlue = Rgba.Hex("#2c4f9e");
    private static readonly Rgba GoldLeaf = Rgba.Hex("#e5b235");
    private static readonly Rgba Outline = Rgba.Hex("#1d1b1f");
    private static readonly Rgba Flesh = Rgba.Hex("#f4d2ae");
    private static readonly Rgba Ermine = Rgba.Hex("#fbfaf4");

    /// <summary>
    /// Arguments follow the record's order, and as they are all Rgba the compiler cannot catch a
    /// swap. Ranks other than 12 and 13 get the jack's colours.
    /// </summary>
    public static CourtPalette For(int rank, CardSuit suit)
    {
        var red = SuitShapes.IsRed(suit);
        return rank switch
        {
            13 => new(RoyalRed, RoyalBlue, GoldLeaf, red ? Rgba.Hex("#ece6da") : Rgba.Hex("#6b4a2e"), Flesh, Ermine, RoyalBlue, Outline),
            12 => new(RoyalBlue, RoyalRed, GoldLeaf, red ? Rgba.Hex("#c98a2e") : Rgba.Hex("#4a3020"), Flesh, Ermine, RoyalRed, Outline),
            _ => new(Rgba.Hex("#e3a92f"), red ? RoyalRed : RoyalBlue, Rgba.Hex("#f4dc8a"), red ? Rgba.Hex("#8a5526") : Rgba.Hex("#2f2420"), Flesh, Rgba.Hex("#f7f2e4"), red ? RoyalBlue : RoyalRed, Outline),
        };
    }
}
