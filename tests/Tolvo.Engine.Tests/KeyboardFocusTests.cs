/*
 * Checks keyboard navigation: Tab moves a selection, Enter presses it and Escape triggers a
 * dialog's back button. Build makes the scene and returns the host, the dialog and a click list to
 * which every button adds its own name. Tests press keys through the host, then compare that list,
 * the selected object and the number of focus rings drawn.
 */
using System.Numerics;
using Tolvo.Engine.Hosting;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Tests;

public class KeyboardFocusTests
{
    private sealed record Screen(HeadlessHost Host, List<string> Clicks, GameObject Dialog);

    /// <summary>Two buttons on the screen, and a closed dialog with one button and a back button.</summary>
    private static Screen Build()
    {
        var clicks = new List<string>();
        GameObject dialog = null!;
        var host = TestHost.Start(_ =>
        {
            var canvas = new GameObject("Canvas") { tag = "Canvas" };
            canvas.AddComponent<Canvas>();
            // Lower is created before Upper, so selecting Upper first proves that position on the
            // screen decides and not creation order.
            ButtonAt(canvas.transform, "Lower", new Vector2(0, -100), clicks);
            ButtonAt(canvas.transform, "Upper", new Vector2(0, 100), clicks);
            dialog = new GameObject("Dialog", canvas.transform);
            dialog.AddComponent<RectTransform>().Stretch();
            dialog.AddComponent<ModalLayer>();
            ButtonAt(dialog.transform, "Inside", new Vector2(0, 50), clicks);
            ButtonAt(dialog.transform, "Close", new Vector2(0, -50), clicks).gameObject.AddComponent<BackKey>();
            // The dialog starts closed, so its modal layer and back button take no part until a
            // test activates it.
            dialog.SetActive(false);
        });
        return new Screen(host, clicks, dialog);
    }

    private static Button ButtonAt(Transform parent, string name, Vector2 at, List<string> clicks)
    {
        var node = new GameObject(name, parent);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), at, new Vector2(200, 60));
        node.AddComponent<Image>().cornerRadius = 10;
        var button = node.AddComponent<Button>();
        button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }

    private static int Rings(HeadlessHost host)
    {
        var rings = 0;
        foreach (var command in host.Render().Items)
        {
            // A focus ring is recognised as a panel whose outline has the UI's ring colour.
            rings += command.Kind == DrawKind.Panel && command.OutlineColor == host.Game.UI.focusRingColor ? 1 : 0;
        }

        return rings;
    }

    [Fact]
    public void Tab_selects_in_reading_order_with_a_ring_and_Enter_presses_the_selection()
    {
        var screen = Build();
        var host = screen.Host;
        Assert.Equal(0, Rings(host));
        host.Press(KeyCode.Tab);
        Assert.Equal("Upper", host.Game.UI.KeyboardSelected?.name);
        Assert.Equal(1, Rings(host));
        // The second Tab moves on from Upper to Lower, which Return then presses.
        host.Press(KeyCode.Tab);
        host.Press(KeyCode.Return);
        Assert.Equal(["Lower"], screen.Clicks);

        // A press of the pointer hides the ring, and Enter then presses nothing.
        host.TapScreen(new Vector2(5, 5));
        Assert.Equal(0, Rings(host));
        host.Press(KeyCode.Return);
        Assert.Equal(["Lower"], screen.Clicks);
    }

    [Fact]
    public void An_open_dialog_keeps_Tab_inside_and_Escape_presses_its_back_button()
    {
        var screen = Build();
        var host = screen.Host;
        // With the dialog inactive its back button is out of reach, so Escape clicks nothing.
        host.Press(KeyCode.Escape);
        Assert.Empty(screen.Clicks);

        // The scene is changed outside a frame here, so the host is entered first.
        host.Enter();
        screen.Dialog.SetActive(true);
        var seen = new List<string?>();
        // Three presses over two buttons show that the selection wraps around and never reaches
        // Upper or Lower behind the dialog.
        for (var i = 0; i < 3; i++)
        {
            host.Press(KeyCode.Tab);
            seen.Add(host.Game.UI.KeyboardSelected?.name);
        }

        Assert.Equal(["Inside", "Close", "Inside"], seen);
        // The selection is on Inside at this point, so the click on Close comes from its BackKey
        // and not from the selection.
        host.Press(KeyCode.Escape);
        Assert.Equal(["Close"], screen.Clicks);
    }
}
