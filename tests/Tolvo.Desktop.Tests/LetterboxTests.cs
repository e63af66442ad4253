/*
 * Checks where the 9:16 view lies in a window and how window points map into it. Fit gives the
 * rectangle and WindowToView uses it, so the mapping tests call Fit first. Window y runs down from
 * the top and view y up from the bottom, so the mapping flips it.
 */
using System.Numerics;
using Tolvo.Engine.Raylib;

namespace Tolvo.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// For 1000 x 700 the width is 700 * 9 / 16 = 393.75, rounded to 394, and the left bar is (1000
    /// - 394) / 2 = 303. An empty window still gives a 1 x 1 view.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(720, 1280, 0, 0, 720, 1280)]
    [InlineData(1000, 700, 303, 0, 394, 700)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void The_view_is_the_largest_centred_portrait_rectangle(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        Assert.Equal(new ViewRect(x, y, width, height), Letterbox.Fit(windowWidth, windowHeight));
    }

    /// <summary>
    /// The left and top edges are inside, the right and bottom ones outside. Outside points are
    /// mapped without clamping, so x = 100 becomes -203.
    /// </summary>
    [Theory]
    [InlineData(303, 0, 0, 700, true)]
    [InlineData(303 + 197, 350, 197, 350, true)]
    [InlineData(303 + 393, 699, 393, 1, true)]
    [InlineData(100, 350, -203, 350, false)]
    [InlineData(303 + 394, 350, 394, 350, false)]
    [InlineData(400, 700, 97, 0, false)]
    public void Window_points_become_view_points_from_the_bottom_left(float windowX, float windowY, float viewX, float viewY, bool inside)
    {
        var view = Letterbox.Fit(1000, 700);
        var (point, isInside) = Letterbox.WindowToView(new Vector2(windowX, windowY), view);
        Assert.Equal(new Vector2(viewX, viewY), point);
        Assert.Equal(inside, isInside);
    }

    [Fact]
    public void Bars_above_and_below_shift_the_vertical_mapping()
    {
        var view = Letterbox.Fit(540, 1200);
        Assert.Equal((new Vector2(10, 960), true), Letterbox.WindowToView(new Vector2(10, 120), view));
        Assert.False(Letterbox.WindowToView(new Vector2(10, 119), view).Inside);
        Assert.False(Letterbox.WindowToView(new Vector2(10, 1081), view).Inside);
    }
}
