/*
 * Boots the gallery scene in a headless host and checks it from outside: by the draw list that
 * Render returns, and by component state after simulated pointer and keyboard input. StartGallery
 * gives each test a host of its own. GameObject.Find takes no host, so the tests that use it call
 * host.Enter() before their first lookup.
 */
using Project.Scenes;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace Tolvo.Desktop.Tests;

public class GallerySceneTests
{
    private static HeadlessHost StartGallery()
    {
        var host = new HeadlessHost();
        // Boot is given only a name, so the scenes have to be registered before it.
        GameScenes.RegisterAll(host.Game.Scenes);
        host.Boot(GalleryScene.Name);
        host.RunFor(1.0);
        return host;
    }

    [Fact]
    public void The_gallery_draws_every_face_the_back_and_each_kind_of_widget()
    {
        var host = StartGallery();
        var list = host.Render();
        var items = list.Items.ToArray();
        var sprites = items.Where(c => c.Kind == DrawKind.Sprite).Select(c => c.Sprite!.Name).ToList();
        // Names are made distinct because a sprite may be drawn more than once: 52 faces and one
        // back make 53.
        Assert.Equal(53, sprites.Distinct().Count());
        Assert.Contains(items, c => c.Kind == DrawKind.Panel && c.CornerRadius > 1000);
        Assert.Contains(items, c => c.Kind == DrawKind.Panel && c.OutlineWidth > 0);
        Assert.Contains(items, c => c.Kind == DrawKind.Caret);
        Assert.Contains(items, c => c.Kind == DrawKind.Text && c.Text == "Your name");
        Assert.Contains(items, c => c.Kind == DrawKind.Text && c.Text == "Seat 2 · Ana");
        Assert.Equal(2, items.Count(c => c.Kind == DrawKind.Text && c.Source?.name == "PanelText"));
    }

    [Fact]
    public void The_gallery_buttons_show_their_states_and_the_normal_one_reacts_to_the_pointer()
    {
        var host = StartGallery();
        host.Enter();
        Assert.Equal(SelectionState.Disabled, GameObject.Find("DisabledButton")!.GetComponent<Button>()!.state);
        var normal = GameObject.Find("NormalButton")!;
        host.Input.PointerPosition = host.ScreenCenterOf(normal);
        // The new pointer position shows in the button's state only after a step.
        host.Step();
        Assert.Equal(SelectionState.Highlighted, normal.GetComponent<Button>()!.state);
        Assert.Same(normal.GetComponent<Button>(), host.Game.UI.Hovered);
    }

    [Fact]
    public void Typing_goes_into_the_focused_field()
    {
        var host = StartGallery();
        host.Type("!");
        host.Enter();
        // The test clicks nothing: the scene itself has focused the field and filled it with
        // "Tolvo", to which the typed "!" is appended.
        Assert.Equal("Tolvo!", GameObject.Find("CodeField")!.GetComponent<InputField>()!.text);
    }
}
