/*
 * Covers pointer, button and text field input, then the order and splitting of draw commands. Most
 * tests build the same small canvas with BuildUI inside the TestHost.Start callback, simulate taps
 * or keys through the host, and read back recorded events. The last two tests render a frame
 * instead and compare its commands in sequence. Component references are captured in the callback,
 * which has run by the time Start returns.
 */
using System.Numerics;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Tests;

public class InputAndUITests
{
    /// <summary>
    /// Records what game code sees when it polls Input in Update: at most one phase and one press
    /// per frame.
    /// </summary>
    private sealed class TouchWatcher : Component
    {
        public List<TouchPhase> phases = [];
        public int downs;

        protected internal override void Update()
        {
            if (Input.touchCount > 0)
            {
                phases.Add(Input.GetTouch(0).phase);
            }

            if (Input.GetMouseButtonDown(0))
            {
                downs++;
            }
        }
    }

    private static (GameObject Canvas, Button Button, InputField Field) BuildUI()
    {
        var canvas = new GameObject("Canvas") { tag = "Canvas" };
        canvas.AddComponent<Canvas>();
        var buttonObject = new GameObject("Create", canvas.transform);
        // Both controls are anchored at the centre, the button 100 units above and the field 100
        // below, so a tap on one cannot land on the other.
        buttonObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(200, 60));
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();

        var fieldObject = new GameObject("Name", canvas.transform);
        fieldObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(300, 60));
        fieldObject.AddComponent<Image>();
        var field = fieldObject.AddComponent<InputField>();
        var label = new GameObject("Text", fieldObject.transform);
        // The label fills the field with a margin of 8 and becomes the component that shows the
        // typed text.
        label.AddComponent<RectTransform>().Stretch(8);
        field.textComponent = label.AddComponent<Text>();
        return (canvas, button, field);
    }

    [Fact]
    public void A_tap_is_touch_zero_beginning_then_ending_and_a_pointer_press()
    {
        TouchWatcher watcher = null!;
        var host = TestHost.Start(_ => watcher = new GameObject("w").AddComponent<TouchWatcher>());
        host.TapScreen(new Vector2(10, 10));
        // A tap spans two updates, one seeing the beginning and the next the end, while the
        // mouse-down flag is raised in just one of them.
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], watcher.phases);
        Assert.Equal(1, watcher.downs);
    }

    [Fact]
    public void A_button_clicks_only_while_interactable()
    {
        Button button = null!;
        var host = TestHost.Start(_ => button = BuildUI().Button);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Tap("Create");
        Assert.Equal(1, clicks);
        // The second tap lands on the same spot, so the unchanged count comes from the
        // interactable flag alone.
        button.interactable = false;
        host.Tap("Create");
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.state);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        Button button = null!;
        var host = TestHost.Start(_ => button = BuildUI().Button);
        var clicks = 0;
        // The throwing listener is registered first, so the count reaches 1 only if the exception
        // does not stop the listeners after it.
        button.onClick.AddListener(() => throw new InvalidOperationException("bad listener"));
        button.onClick.AddListener(() => clicks++);
        host.Tap("Create");
        Assert.Equal(1, clicks);
        Assert.True(host.Log.Contains("bad listener", LogLevel.Error));
    }

    [Fact]
    public void A_text_input_reports_changes_and_the_end_of_the_edit()
    {
        InputField field = null!;
        var host = TestHost.Start(_ => field = BuildUI().Field);
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        field.characterLimit = 5;
        host.Tap("Name");
        Assert.True(field.isFocused);
        host.Type("Ann");
        host.Press(KeyCode.Backspace);
        host.Type("ais!!");
        // Each Type call reports one change for its whole text, not one per character. Appending
        // "ais!!" to "An" would give seven characters, and the limit of 5 cuts that to "Anais".
        Assert.Equal(["Ann", "An", "Anais"], changes);
        Assert.Equal("Anais", field.text);
        // Typing and deleting do not end the edit; the Return press below does, and it also drops
        // the focus.
        Assert.Empty(ends);
        host.Press(KeyCode.Return);
        Assert.Equal(["Anais"], ends);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit()
    {
        InputField field = null!;
        var host = TestHost.Start(_ => field = BuildUI().Field);
        var ends = 0;
        field.onEndEdit.AddListener(_ => ends++);
        host.Tap("Name");
        host.Type("x");
        // The point near the screen corner lies outside the field, so this press takes the focus
        // away and must end the edit exactly once.
        host.TapScreen(new Vector2(5, 5));
        Assert.Equal(1, ends);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void A_line_break_tag_splits_a_label_into_lines()
    {
        var host = TestHost.Start(_ =>
        {
            var canvas = new GameObject("Canvas") { tag = "Canvas" };
            canvas.AddComponent<Canvas>();
            var label = new GameObject("Players", canvas.transform);
            label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
            label.AddComponent<Text>().text = "Ann<br>Bo<br>Cy";
        });
        var lines = new List<string>();
        foreach (var command in host.Render().Items)
        {
            if (command.Kind == DrawKind.Text)
            {
                // Every line of the label arrives as a text command of its own, with the tags
                // removed.
                lines.Add(command.Text!);
            }
        }

        Assert.Equal(["Ann", "Bo", "Cy"], lines);
    }

    [Fact]
    public void World_sprites_draw_far_to_near_under_the_canvas()
    {
        var host = TestHost.Start(_ =>
        {
            var camera = new GameObject("Main Camera") { tag = "MainCamera" };
            camera.transform.position = new Vector3(0, 0, -10);
            camera.AddComponent<Camera>();
            // The camera looks from z = -10, so a larger z is farther away: 0.3, then 0, then
            // -0.2. The cards are created in a different order, which shows that depth decides.
            foreach (var (name, z) in new[] { ("near", -0.2f), ("far", 0.3f), ("middle", 0f) })
            {
                var card = new GameObject(name);
                card.transform.position = new Vector3(0, 0, z);
                card.AddComponent<SpriteRenderer>().sprite = new Graphics.Sprite(name, 50, 50);
            }

            BuildUI();
        });
        var order = new List<string>();
        foreach (var command in host.Render().Items)
        {
            // The pattern reads as "Sprite or Panel" under one null check, so commands without a
            // source are dropped for both kinds. Text commands are left out too.
            if (command.Source is not null && command.Kind is DrawKind.Sprite or DrawKind.Panel)
            {
                order.Add(command.Source.name);
            }
        }

        // Canvas panels follow every world sprite, in the order their objects were created.
        Assert.Equal(["far", "middle", "near", "Create", "Name"], order);
    }
}
