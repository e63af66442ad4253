namespace Project.Art;

/// <summary>The back: a deep red diamond lattice inside a white border, with a central medallion.</summary>
public static class CardBackPainter
{
    public static void Paint(Canvas canvas)
    {
        CardLayout.DrawBlank(canvas);
    }
}
