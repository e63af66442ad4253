/*
 * Checks the short notices that are copied from a template, placed on the canvas, faded in, held,
 * faded out and destroyed. Screen builds the scene and gives access to the owner, the template and
 * the living toasts, while ShowOnFirstFrame starts a toast from inside a frame for the exact frame
 * count. The timings rest on fades of half a second each and a default hold of five seconds, six
 * seconds in all.
 */
using System.Numerics;
using Project.Scenes;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.frame;

public class ToastTests
{
    private const string DefaultText = "A player has left";

    /// <summary>A screen with a canvas, a button on it, and the manager-like owner that shows toasts.</summary>
    private sealed class Screen
    {
        /// <summary>
        /// Owner and Template are set inside the scene callback, so they are usable only after the
        /// Boot call at the end.
        /// </summary>
        public Screen()
        {
            Host = new HeadlessHost();
            Host.Game.Scenes.Register("Screen", _ =>
            {
                var canvas = UiKit.Canvas();
                UiKit.Button(canvas.transform, "SomeButton", "Press", UiKit.Center, new Vector2(0, -330), new Vector2(300, 80));
                Owner = new GameObject("Owner").AddComponent<Probe>();
                Template = ToastTemplate.Create(DefaultText);
            });
            Host.Boot("Screen");
        }

        public HeadlessHost Host { get; }

        public Probe Owner { get; private set; } = null!;

        public GameObject Template { get; private set; } = null!;

        /// <summary>
        /// Runs outside a frame, so the host is entered first to make its game the current one.
        /// </summary>
        public void Show(string text, float duration = Toast.DURATION)
        {
            Host.Enter();
            Toast.Show(Owner, Template, text, duration);
        }

        /// <summary>
        /// Finds toasts by their fade component, inactive ones included, below the roots of the
        /// loaded scenes. The template carries the same component, so it has to stay out of this
        /// search or the counts would be one too high.
        /// </summary>
        public GameObject[] Toasts() =>
            [.. Host.Enter().Game.Scenes.Loaded.SelectMany(s => s.GetRootGameObjects())
                .SelectMany(r => r.GetComponentsInChildren<FadeInFadeOut>(includeInactive: true))
                .Select(f => f.gameObject)];
    }

    /// <summary>
    /// Has no behaviour of its own; it only serves as the component that Toast.Show needs as owner.
    /// </summary>
    private sealed class Probe : Component
    {
    }

    /// <summary>Shows a toast from inside a frame, as a screen manager's handler does.</summary>
    private sealed class ShowOnFirstFrame : Component
    {
        public GameObject? template;
        /// <summary>
        /// Update runs each frame, so this flag keeps it to one toast.
        /// </summary>
        private bool shown;

        protected override void Update()
        {
            if (!shown)
            {
                shown = true;
                Toast.Show(this, template, "Thanks");
            }
        }
    }

    private static Text Label(GameObject toast) => toast.GetComponent<FadeInFadeOut>()!.toastText!;

    [Theory]
    [InlineData("", DefaultText)]
    [InlineData("The game is already full", "The game is already full")]
    public void A_toast_shows_its_text_or_the_template_text_and_leaves_the_template_unchanged(string text, string shown)
    {
        var screen = new Screen();
        screen.Show(text);
        screen.Host.Step();

        var toast = Assert.Single(screen.Toasts());
        Assert.Equal(shown, Label(toast).text);
        // The text is set on the copy. If it reached the template, a later toast with empty text
        // would show the wrong words.
        Assert.Equal(DefaultText, screen.Template.GetComponent<FadeInFadeOut>()!.toastText!.text);
        Assert.Equal("Canvas", toast.transform.parent!.gameObject.name);
        Assert.Equal(Vector3.Zero, toast.transform.localPosition);
    }

    [Fact]
    public void A_toast_fades_in_holds_fades_out_and_then_no_longer_exists()
    {
        var screen = new Screen();
        screen.Show("Thanks");
        var toast = Assert.Single(screen.Toasts());

        screen.Host.RunFor(0.5);
        Assert.Equal(1f, Label(toast).color.a);
        Assert.Equal(Color.white.WithAlpha(1), Label(toast).color);

        // This brings the clock to 5.8 s, about 0.2 s before the end, so the alpha is near 0.4 and
        // clear of both limits.
        screen.Host.RunFor(5.3);
        Assert.True(toast.exists);
        Assert.InRange(Label(toast).color.a, 0.01f, 0.99f);

        screen.Host.RunFor(0.4);
        Assert.False(GameObject.Exists(toast));
        Assert.Empty(screen.Toasts());
    }

    [Fact]
    public void At_sixty_frames_a_second_a_toast_fades_for_thirty_frames_each_way_around_a_hold_of_three_hundred()
    {
        var host = new HeadlessHost();
        host.Game.Scenes.Register("Screen", _ =>
        {
            UiKit.Canvas();
            new GameObject("Owner").AddComponent<ShowOnFirstFrame>().template = ToastTemplate.Create(DefaultText);
        });
        host.Boot("Screen");

        // The alpha after each frame, from the frame that shows the toast to the last one it exists in.
        var alphas = new List<float>();
        FadeInFadeOut? fade = null;
        // The bound lies above the expected 360 frames, so the loop normally ends through the
        // break below, and a toast that never went away would fail the count.
        for (var frame = 0; frame < 400; frame++)
        {
            host.Step();
            host.Enter();
            fade ??= Component.FindObjectOfType<FadeInFadeOut>();
            if (fade is null)
                continue;
            if (!GameObject.Exists(fade.gameObject))
                break;
            alphas.Add(fade.toastText!.color.a);
        }

        Assert.Equal(360, alphas.Count);
        // The thirtieth frame, index 29, reaches full alpha. The hold adds 300 frames up to index
        // 329, which makes 301 ones, and thirty more frames bring index 359 to zero.
        Assert.Equal(29, alphas.IndexOf(1f));
        Assert.Equal(301, alphas.Count(a => a == 1f));
        Assert.Equal(329, alphas.LastIndexOf(1f));
        Assert.Equal(0f, alphas[^1]);
    }

    [Fact]
    public void A_hold_of_zero_fades_out_right_after_the_fade_in()
    {
        var screen = new Screen();
        screen.Show("Quick", 0f);
        var toast = Assert.Single(screen.Toasts());
        screen.Host.RunFor(0.5);
        Assert.Equal(1f, Label(toast).color.a);
        // One frame after the fade in the alpha is already falling, so a hold of zero adds no full
        // frame of its own.
        screen.Host.Step();
        Assert.True(Label(toast).color.a < 1f);
        screen.Host.RunFor(0.55);
        Assert.False(GameObject.Exists(toast));
    }

    [Fact]
    public void Two_toasts_started_together_both_show_and_both_remove_themselves()
    {
        var screen = new Screen();
        screen.Show("First");
        screen.Show("Second");
        screen.Host.RunFor(1);
        var toasts = screen.Toasts();
        // Sorted by text, so the check does not depend on the order in which the toasts hang on
        // the canvas.
        Assert.Equal(["First", "Second"], toasts.Select(t => Label(t).text).Order());
        Assert.All(toasts, t => Assert.Equal(1f, Label(t).color.a));

        // 6.2 s after the start, both toasts are past their six seconds.
        screen.Host.RunFor(5.2);
        Assert.Empty(screen.Toasts());
    }

    [Fact]
    public void A_toast_draws_above_the_screen_and_lets_presses_through()
    {
        var screen = new Screen();
        var clicks = 0;
        screen.Host.Enter();
        GameObject.Find("SomeButton")!.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        screen.Show("On top");
        // One second in, the toast is in its hold, so its colour is fully opaque white and can be
        // compared exactly.
        screen.Host.RunFor(1);

        var commands = screen.Host.Render().Items.ToArray();
        var toastText = Array.FindLastIndex(commands, c => c.Kind == DrawKind.Text && c.Text == "On top");
        var buttonText = Array.FindLastIndex(commands, c => c.Kind == DrawKind.Text && c.Text == "Press");
        // Draw commands are listed in drawing order, so a higher index lies on top.
        Assert.True(toastText > buttonText);
        Assert.Equal(Color.white, commands[toastText].Color);

        screen.Host.Tap("SomeButton");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_long_notice_grows_the_panel_to_fit()
    {
        var screen = new Screen();
        var text = string.Concat(Enumerable.Repeat("Could not find a game matching the code you entered. ", 4));
        screen.Show(text);
        var toast = Assert.Single(screen.Toasts());
        var label = Label(toast);
        // Measured before any frame has run, so the panel must get its height within the Show
        // call.
        Assert.True(toast.GetComponent<RectTransform>()!.rect.height >= label.preferredHeight);
    }

    [Fact]
    public void Without_a_template_nothing_is_shown_and_the_fault_is_logged()
    {
        var screen = new Screen();
        screen.Host.Enter();
        // Called directly because Screen.Show would pass the template. The missing template must
        // lead to a log entry, not an exception.
        Toast.Show(screen.Owner, null, "Nothing");
        Assert.Empty(screen.Toasts());
        Assert.True(screen.Host.Log.Contains("No toast template", LogLevel.Error));
    }
}
