/*
 * Builds suit symbols as contours from coordinates laid out in a box that runs from -0.5 to 0.5 on
 * both axes, with y growing downward. Add wraps the target path in a Pen and picks the routine for
 * the suit; the Pen then scales and shifts each coordinate on its way into the path. Draw runs the
 * same steps on a path taken from the canvas and fills the result. Nothing is remembered between
 * calls.
 */
namespace Project.Art;

/// <summary>Suit symbols as curves, centred on a point and about <c>size</c> tall.</summary>
public static class SuitShapes
{
    public static readonly Rgba Red = Rgba.Hex("#cf1f2e");
    public static readonly Rgba Black = Rgba.Hex("#16161a");

    public static bool IsRed(CardSuit suit) => suit is CardSuit.Diamonds or CardSuit.Hearts;

    public static Rgba ColourOf(CardSuit suit) => IsRed(suit) ? Red : Black;

    /// <summary>
    /// Only appends contours, so several symbols can be gathered in one path before it is filled.
    /// The default case draws a club, also for a value outside the four suits.
    /// </summary>
    public static void Add(VectorPath path, CardSuit suit, float cx, float cy, float size)
    {
        var s = new Pen(path, cx, cy, size);
        switch (suit)
        {
            case CardSuit.Spades:
                Spade(s);
                break;
            case CardSuit.Hearts:
                Heart(s);
                break;
            case CardSuit.Diamonds:
                Diamond(s);
                break;
            default:
                Club(s);
                break;
        }
    }

    /// <summary>Fills one suit symbol in its colour.</summary>
    public static void Draw(Canvas canvas, CardSuit suit, float cx, float cy, float size)
    {
        var p = canvas.Path();
        Add(p, suit, cx, cy, size);
        canvas.Fill(p, ColourOf(suit));
    }

    private static void Heart(Pen s)
    {
        // Starts at the bottom tip, climbs the left side to the notch at (0, -0.31) and comes down
        // the right. The last three curves mirror the first three in reverse order, so a change to
        // one needs the same change in its partner.
        s.Move(0, 0.5f);
        s.Cubic(-0.14f, 0.36f, -0.5f, 0.1f, -0.5f, -0.2f);
        s.Cubic(-0.5f, -0.39f, -0.37f, -0.5f, -0.25f, -0.5f);
        s.Cubic(-0.12f, -0.5f, -0.03f, -0.42f, 0, -0.31f);
        s.Cubic(0.03f, -0.42f, 0.12f, -0.5f, 0.25f, -0.5f);
        s.Cubic(0.37f, -0.5f, 0.5f, -0.39f, 0.5f, -0.2f);
        s.Cubic(0.5f, 0.1f, 0.14f, 0.36f, 0, 0.5f);
        s.Path.CloseShape();
    }

    private static void Spade(Pen s)
    {
        s.Move(0, -0.5f);
        s.Cubic(0.12f, -0.33f, 0.47f, -0.15f, 0.47f, 0.09f);
        s.Cubic(0.47f, 0.26f, 0.35f, 0.35f, 0.24f, 0.35f);
        s.Cubic(0.14f, 0.35f, 0.07f, 0.3f, 0.035f, 0.23f);
        // The stem belongs to the same contour as the lobes: it leaves the right lobe at x 0.035,
        // spreads to a foot 0.38 wide and returns to the left lobe.
        s.Quad(0.05f, 0.42f, 0.19f, 0.5f);
        s.Line(-0.19f, 0.5f);
        s.Quad(-0.05f, 0.42f, -0.035f, 0.23f);
        s.Cubic(-0.07f, 0.3f, -0.14f, 0.35f, -0.24f, 0.35f);
        s.Cubic(-0.35f, 0.35f, -0.47f, 0.26f, -0.47f, 0.09f);
        s.Cubic(-0.47f, -0.15f, -0.12f, -0.33f, 0, -0.5f);
        s.Path.CloseShape();
    }

    private static void Diamond(Pen s)
    {
        s.Move(0, -0.5f);
        // The control point lies slightly inside the straight edge, whose middle is (0.195,
        // -0.25), so each side bows gently inward.
        s.Quad(0.17f, -0.23f, 0.39f, 0);
        s.Quad(0.17f, 0.23f, 0, 0.5f);
        s.Quad(-0.17f, 0.23f, -0.39f, 0);
        s.Quad(-0.17f, -0.23f, 0, -0.5f);
        s.Path.CloseShape();
    }

    private static void Club(Pen s)
    {
        s.Circle(0, -0.265f, 0.215f);
        s.Circle(-0.255f, 0.075f, 0.215f);
        s.Circle(0.255f, 0.075f, 0.215f);
        // The two lower circles are 0.51 apart with radii of 0.215, which leaves a gap in the
        // middle. This four-cornered patch covers it, and its corners reach into the circles so
        // that no seam shows.
        s.Move(0, -0.12f);
        s.Line(0.16f, 0.08f);
        s.Line(0, 0.22f);
        s.Line(-0.16f, 0.08f);
        s.Path.CloseShape();
        // The stem begins at y 0.05, inside the patch, so the two overlap rather than merely
        // touch.
        s.Move(-0.035f, 0.05f);
        s.Line(0.035f, 0.05f);
        s.Quad(0.05f, 0.41f, 0.2f, 0.5f);
        s.Line(-0.2f, 0.5f);
        s.Quad(-0.05f, 0.41f, -0.035f, 0.05f);
        s.Path.CloseShape();
    }

    /// <summary>Maps the unit design box onto the requested centre and size.</summary>
    private readonly struct Pen(VectorPath path, float cx, float cy, float size)
    {
        public VectorPath Path => path;

        /// <summary>
        /// At centre 50 and size 100, an x of 0.5 becomes 100. The path applies its own transform
        /// after this.
        /// </summary>
        public void Move(float x, float y) => path.MoveTo(cx + (x * size), cy + (y * size));

        public void Line(float x, float y) => path.LineTo(cx + (x * size), cy + (y * size));

        public void Quad(float x1, float y1, float x, float y) =>
            path.QuadTo(cx + (x1 * size), cy + (y1 * size), cx + (x * size), cy + (y * size));

        public void Cubic(float x1, float y1, float x2, float y2, float x, float y) =>
            path.CubicTo(cx + (x1 * size), cy + (y1 * size), cx + (x2 * size), cy + (y2 * size), cx + (x * size), cy + (y * size));

        /// <summary>
        /// The radius is scaled but not shifted: 0.215 at size 100 gives 21.5.
        /// </summary>
        public void Circle(float x, float y, float r) => path.Circle(cx + (x * size), cy + (y * size), r * size);
    }
}
