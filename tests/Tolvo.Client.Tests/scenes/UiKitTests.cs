/*
 * Checks the looks of UiKit's button and text input on the render list, not on the components' own
 * fields. Screen builds a fresh scene with one of each; a test then drives pointer or keys, steps
 * the host so that the change is drawn, and reads the draw commands back. PanelColour and
 * ClipAndText pick out the commands that the assertions compare.
 */
using System.Numerics;
using Project.Scenes;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.scenes;

public class UiKitTests
{
    /// <summary>
    /// The scene callback fills the two locals during Boot or the step after it, so they are set on
    /// return. The button spans y -140 to -60 and the input 68 to 132, so a pointer at the centre
    /// of one cannot touch the other.
    /// </summary>
    private static (HeadlessHost Host, Button Button, InputField Field) Screen()
    {
        var host = new HeadlessHost();
        Button? button = null;
        InputField? field = null;
        host.Game.Scenes.Register("Kit", _ =>
        {
            var canvas = UiKit.Canvas();
            button = UiKit.Button(canvas.transform, "Go", "Go", UiKit.Center, new Vector2(0, -100), new Vector2(300, 80));
            field = UiKit.Input(canvas.transform, "Field", "Type here", UiKit.Center, new Vector2(0, 100), new Vector2(300, 64));
        });
        host.Boot("Kit");
        host.Step();
        return (host, button!, field!);
    }

    /// <summary>
    /// Takes the last matching panel in draw order, and throws if nothing of that name was drawn.
    /// </summary>
    private static Color PanelColour(HeadlessHost host, string name) =>
        host.Render().Items.ToArray().Last(c => c.Kind == DrawKind.Panel && c.Source?.name == name).Color;

    [Fact]
    public void A_button_looks_different_when_hovered_pressed_and_disabled()
    {
        var (host, button, _) = Screen();
        var normal = PanelColour(host, "Go");
        host.Input.PointerPosition = host.ScreenCenterOf(button.gameObject);
        host.Input.PointerInView = true;
        host.Step();
        var hovered = PanelColour(host, "Go");
        host.Input.PointerButtons[0] = true;
        host.Step();
        var pressed = PanelColour(host, "Go");
        // Release and disabling fall in the same step with the pointer still over the button, so
        // the disabled colour has to win over the hover colour.
        host.Input.PointerButtons[0] = false;
        button.interactable = false;
        host.Step();
        var disabled = PanelColour(host, "Go");

        // Two states sharing a colour would leave three distinct values or fewer.
        Assert.Equal(4, new[] { normal, hovered, pressed, disabled }.Distinct().Count());
        Assert.Equal(UiPalette.Primary, normal);
        var caption = host.Render().Items.ToArray().Single(c => c.Kind == DrawKind.Text && c.Text == "Go");
        Assert.True(caption.Color.a < 0.5f, $"the caption of an unusable button reads {caption.Color}");
        button.interactable = true;
        host.Step();
        Assert.Equal(UiPalette.TextDark, host.Render().Items.ToArray().Single(c => c.Kind == DrawKind.Text && c.Text == "Go").Color);
    }

    [Fact]
    public void A_text_input_shows_its_placeholder_until_focused_then_a_caret_and_the_typed_text()
    {
        var (host, _, field) = Screen();
        var before = host.Render().Items.ToArray();
        Assert.Contains(before, c => c.Kind == DrawKind.Text && c.Text == "Type here");

        host.Tap("Field");
        host.Type("Ann");
        // The caret need be drawn in just one of the 40 frames, which leaves room for blinking,
        // while the placeholder must be missing from all of them.
        var frames = Enumerable.Range(0, 40).Select(_ =>
        {
            host.Step();
            return host.Render().Items.ToArray();
        }).ToArray();
        Assert.Contains(frames, f => f.Any(c => c.Kind == DrawKind.Caret));
        Assert.All(frames, f => Assert.DoesNotContain(f, c => c.Kind == DrawKind.Text && c.Text == "Type here"));
        Assert.Contains(frames[^1], c => c.Kind == DrawKind.Text && c.Text == "Ann");
        Assert.True(field.isFocused);
    }

    [Fact]
    public void Text_longer_than_its_input_is_clipped_to_the_box_and_its_end_shows_while_typing()
    {
        var (host, _, field) = Screen();
        host.Tap("Field");
        host.Type(new string('W', 40));
        host.StepFrames(2);
        var (clip, text) = ClipAndText(host);
        var box = host.Render().Items.ToArray().Last(c => c.Kind == DrawKind.Panel && c.Source?.name == "Field").Rect;
        Assert.True(clip.xMin >= box.xMin && clip.xMax <= box.xMax, $"clip {clip} outside the input {box}");
        Assert.True(text.width > clip.width);
        // While typing, the right edges meet, so the end of the text shows; once the field loses
        // focus the left edges meet and the start shows.
        Assert.Equal(clip.xMax, text.xMax, 1f);

        field.DeactivateInputField();
        host.StepFrames(2);
        (clip, text) = ClipAndText(host);
        Assert.Equal(clip.xMin, text.xMin, 1f);
    }

    private static (Rect Clip, Rect Text) ClipAndText(HeadlessHost host)
    {
        var items = host.Render().Items.ToArray();
        // Neither the placeholder nor the caption starts with W, so this finds the typed text. The
        // clip is the nearest one begun before it in draw order; with no such text the index is -1
        // and the slice throws.
        var at = Array.FindIndex(items, c => c.Kind == DrawKind.Text && c.Text?.StartsWith('W') == true);
        var clip = items[..at].Last(c => c.Kind == DrawKind.BeginClip).Rect;
        return (clip, items[at].Rect);
    }
}
