/*
 * Checks how WindowPlacement.Clamp fits a remembered window onto the screens present now, using
 * two screens side by side with the second starting at x 1920. Expected values are exact, so a
 * change to the rounding or margins shows up here.
 */
using Tolvo.Engine.Raylib;

namespace Tolvo.Desktop.Tests;

public class WindowPlacementTests
{
    private static readonly ScreenArea Left = new(0, 0, 1920, 1080);
    private static readonly ScreenArea Right = new(1920, 0, 2560, 1440);

    /// <summary>
    /// Moved in: the right screen ends at 1920 + 2560 = 4480, and 4480 - 540 = 3940. Centred: (1920
    /// - 540) / 2 = 690 and (1080 - 960) / 2 = 60. Shrunk: the shape is kept, 993 * 720 / 1280 =
    /// 558.6, cut to 558.
    /// </summary>
    public static TheoryData<string, WindowPlacement, WindowPlacement> Cases => new()
    {
        { "on the first screen: kept", new(100, 50, 540, 960, false), new(100, 50, 540, 960, false) },
        { "on the second screen: kept there", new(2500, 100, 540, 960, true), new(2500, 100, 540, 960, true) },
        { "half off the right edge: moved in", new(4300, 100, 540, 960, false), new(3940, 100, 540, 960, false) },
        { "off every screen: centred on the first", new(9000, 9000, 540, 960, false), new(690, 60, 540, 960, false) },
        { "title bar above the screen: centred on the first", new(100, -900, 540, 960, false), new(690, 60, 540, 960, false) },
        { "taller than its screen: shrunk to fit", new(0, 0, 720, 1280, false), new(0, 0, 558, 993, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remembered_place_is_put_back_on_a_screen_that_is_present(string name, WindowPlacement remembered, WindowPlacement expected)
    {
        Assert.NotEmpty(name);
        Assert.Equal(expected, remembered.Clamp([Left, Right]));
    }

    [Fact]
    public void With_no_screen_known_the_place_is_kept()
    {
        var remembered = new WindowPlacement(-5000, 7, 540, 960, false);
        Assert.Equal(remembered, remembered.Clamp([]));
    }
}
