using System.Numerics;
using MouseButton = Raylib_cs.MouseButton;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;
using Tolvo.Engine.UI;
using Tolvo.Engine.Raylib;

namespace Tolvo.Desktop.Tests;

/// <summary>The window's mouse buttons as the game sees them, through the window host's input adapter.</summary>
public class WindowInputTests
{
    /// <summary>What the window reports for the left button between two frames: held now, went down, went up.</summary>
    public static TheoryData<string, bool[], bool[], bool[]> Clicks => new()
    {
        // frame by frame: held at the frame, a press seen since the last one, a release seen since the last one
        { "held across frames", [true, false, false], [true, false, false], [false, true, false] },
        { "pressed and released inside one frame", [false, false, false], [true, false, false], [true, false, false] },
        { "pressed in one frame, released inside the next", [true, false, false], [true, false, false], [false, true, false] },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void Every_press_and_release_clicks_a_button_however_short(string name, bool[] held, bool[] pressed, bool[] released)
    {
        Assert.NotEmpty(name);
        var host = new HeadlessHost();
        var button = Button(host);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Input.PointerPosition = host.ScreenCenterOf(button.gameObject);
        for (var frame = 0; frame < held.Length; frame++)
        {
            var (isDown, wentDown, wentUp) = (held[frame], pressed[frame], released[frame]);
            RaylibInput.ReadButtons(host.Input, b => b == MouseButton.Left && isDown, b => b == MouseButton.Left && wentDown, b => b == MouseButton.Left && wentUp);
            host.Step();
        }

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_release_and_a_new_press_inside_one_frame_are_two_presses()
    {
        var host = new HeadlessHost();
        var button = Button(host);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Input.PointerPosition = host.ScreenCenterOf(button.gameObject);
        RaylibInput.ReadButtons(host.Input, b => b == MouseButton.Left, b => b == MouseButton.Left, _ => false);
        host.Step();
        // Up and down again before the next frame: the first click ends, the second begins.
        RaylibInput.ReadButtons(host.Input, b => b == MouseButton.Left, b => b == MouseButton.Left, b => b == MouseButton.Left);
        host.Step();
        Assert.Equal(1, clicks);
        RaylibInput.ReadButtons(host.Input, _ => false, _ => false, b => b == MouseButton.Left);
        host.Step();
        host.Step();
        Assert.Equal(2, clicks);
    }

    private static Button Button(HeadlessHost host)
    {
        host.Enter();
        var canvas = new GameObject("Canvas") { tag = "Canvas" };
        canvas.AddComponent<Canvas>();
        var buttonObject = new GameObject("Rules", canvas.transform);
        buttonObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        host.Step();
        return button;
    }
}
