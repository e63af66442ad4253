using Tolvo.Engine.Graphics;

namespace Project.Art;

/// <summary>
/// The card pictures: 52 faces in card-number order (spades, diamonds, clubs, hearts; ace to king,
/// so face n is entry n − 1) and the back, all 500 × 726 logical pixels at 100 per unit.
/// Pixels are rasterised on first use at <see cref="CardLayout.DefaultRenderWidth"/>; <see cref="CreateFaces"/>
/// and <see cref="CreateBack"/> make sets at another resolution.
/// </summary>
public static class CardArt
{
    private static readonly Sprite[] faces = BuildFaces(CardLayout.DefaultRenderWidth);

    /// <summary>The 52 faces; entry n − 1 shows card number n.</summary>
    public static IReadOnlyList<Sprite> Faces => faces;

    /// <summary>The patterned back.</summary>
    public static Sprite Back { get; } = CreateBack(CardLayout.DefaultRenderWidth);

    /// <summary>A new set of the 52 faces (same order and logical size) rasterised at another width.</summary>
    public static IReadOnlyList<Sprite> CreateFaces(int renderWidth) => BuildFaces(renderWidth);

    /// <summary>A new back sprite rasterised at another width.</summary>
    public static Sprite CreateBack(int renderWidth)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(renderWidth);
        return new("CardBack", CardLayout.Width, CardLayout.Height, 100f, () => RenderBack(renderWidth));
    }

    /// <summary>The face of card number n (1 to 52).</summary>
    public static Sprite Face(int cardNumber)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cardNumber, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(cardNumber, 52);
        return faces[cardNumber - 1];
    }

    /// <summary>
    /// The face for a suit letter ('s', 'd', 'c', 'h', either case) and a rank 1 (ace) to 13 (king),
    /// for games that name cards their own way.
    /// </summary>
    public static Sprite FaceFor(char suit, int rank) => Face(CardNumber(SuitOf(suit), rank));

    /// <summary>The card number of a suit and rank: suit index × 13 + rank.</summary>
    public static int CardNumber(CardSuit suit, int rank)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rank, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(rank, 13);
        return ((int)suit * 13) + rank;
    }

    public static CardSuit SuitOf(char letter) => char.ToLowerInvariant(letter) switch
    {
        's' => CardSuit.Spades,
        'd' => CardSuit.Diamonds,
        'c' => CardSuit.Clubs,
        'h' => CardSuit.Hearts,
        _ => throw new ArgumentOutOfRangeException(nameof(letter), letter, "Suit letter must be s, d, c or h"),
    };

    /// <summary>Rasterises the face of card number n at a width in pixels (height keeps the proportions).</summary>
    public static Bitmap RenderFace(int cardNumber, int renderWidth)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cardNumber, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(cardNumber, 52);
        using var canvas = CardLayout.NewCanvas(renderWidth);
        CardFacePainter.Paint(canvas, (CardSuit)((cardNumber - 1) / 13), ((cardNumber - 1) % 13) + 1);
        return canvas.ToBitmap();
    }

    /// <summary>Rasterises the back at a width in pixels.</summary>
    public static Bitmap RenderBack(int renderWidth)
    {
        using var canvas = CardLayout.NewCanvas(renderWidth);
        CardBackPainter.Paint(canvas);
        return canvas.ToBitmap();
    }

    private static Sprite[] BuildFaces(int renderWidth)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(renderWidth);
        var result = new Sprite[52];
        for (var n = 1; n <= 52; n++)
        {
            var number = n;
            var suit = (CardSuit)((n - 1) / 13);
            var name = "Card" + CardFacePainter.RankText(((n - 1) % 13) + 1) + char.ToUpperInvariant("sdch"[(int)suit]);
            result[n - 1] = new Sprite(name, CardLayout.Width, CardLayout.Height, 100f, () => RenderFace(number, renderWidth));
        }
        return result;
    }
}
