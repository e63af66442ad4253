using System.Diagnostics;
using System.Numerics;
using Tolvo.Engine.Audio;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Hosting;

/// <summary>
/// Runs a game with no window on a deterministic clock: every frame lasts exactly
/// <see cref="FrameTicks"/> unless a step says otherwise. Taps, clicks and typing are injected
/// through the same input path a window uses; the log, the sounds played and the render list can
/// be read back.
/// </summary>
public sealed class HeadlessHost
{
    private readonly RecordingAudioOutput audio = new();
    private readonly SceneRenderer renderer = new();

    public HeadlessHost(string? prefsPath = null, int width = 540, int height = 960)
    {
        Game = new Game(new GameOptions { Width = width, Height = height, PrefsPath = prefsPath, Audio = audio });
    }

    public HeadlessHost(GameOptions options)
    {
        Game = new Game(options);
    }

    /// <summary>One frame at 60 frames per second, rounded up to whole ticks.</summary>
    public static long FrameTicks { get; } = Clock.ToTicks(1.0 / 60.0);

    public Game Game { get; }

    public LogBuffer Log => Game.Log;

    public IReadOnlyList<SoundPlay> SoundsPlayed => audio.Plays;

    public InputState Input => Game.Input.State;

    /// <summary>Makes this host's game current for code run between frames (reading game statics).</summary>
    public HeadlessHost Enter()
    {
        Game.MakeCurrent();
        return this;
    }

    /// <summary>Builds the first scene at once.</summary>
    public void Boot(string sceneName)
    {
        Game.MakeCurrent();
        Game.Scenes.LoadNow(sceneName);
    }

    public void Step() => Game.Step(FrameTicks);

    public void Step(double seconds) => Game.Step(Clock.ToTicks(seconds));

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs 60 fps frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(double seconds)
    {
        var until = Game.Clock.Ticks + Clock.ToTicks(seconds);
        while (Game.Clock.Ticks < until)
        {
            Step();
        }
    }

    /// <summary>Runs frames until the condition holds; false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Game.MakeCurrent();
            if (condition())
            {
                return true;
            }

            Step();
        }

        Game.MakeCurrent();
        return condition();
    }

    /// <summary>
    /// For waits on the outside world (a server): runs a frame about every millisecond of real time
    /// until the condition holds or <paramref name="timeout"/> of real time has passed.
    /// </summary>
    public bool RunUntil(Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            Game.MakeCurrent();
            if (condition())
            {
                return true;
            }

            Step();
            Thread.Sleep(1);
        }

        Game.MakeCurrent();
        return condition();
    }

    /// <summary>Presses and releases the primary button (touch 0) at a world point, over two frames.</summary>
    public void TapWorld(Vector3 world)
    {
        Game.MakeCurrent();
        var camera = Camera.main ?? throw new InvalidOperationException("No camera to tap through.");
        var screen = camera.WorldToScreenPoint(world);
        TapScreen(new Vector2(screen.X, screen.Y));
    }

    /// <summary>Presses and releases the primary button at a view point (pixels from the bottom-left), over two frames.</summary>
    public void TapScreen(Vector2 screen)
    {
        Input.PointerPosition = screen;
        Input.PointerButtons[0] = true;
        Step();
        Input.PointerButtons[0] = false;
        Step();
    }

    /// <summary>Taps the centre of the active object with this name: a UI element, a collider or a sprite.</summary>
    public void Tap(string objectName)
    {
        Game.MakeCurrent();
        var target = GameObject.Find(objectName) ?? throw new InvalidOperationException($"No active object named '{objectName}'.");
        TapScreen(ScreenCenterOf(target));
    }

    /// <summary>Where an object appears in the view (pixels from the bottom-left).</summary>
    public Vector2 ScreenCenterOf(GameObject target)
    {
        Game.MakeCurrent();
        if (target.GetComponent<RectTransform>() is { } rect)
        {
            return Canvas.CanvasToScreen(rect.rect.center);
        }

        var camera = Camera.main ?? throw new InvalidOperationException("No camera to tap through.");
        var center = target.GetComponent<Collider2D>()?.bounds.center
            ?? target.GetComponent<SpriteRenderer>()?.bounds.center
            ?? new Vector2(target.transform.position.X, target.transform.position.Y);
        var screen = camera.WorldToScreenPoint(new Vector3(center, 0));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Types text into the focused input over one frame.</summary>
    public void Type(string text)
    {
        Input.TypedText.Append(text);
        Step();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Press(KeyCode key)
    {
        Input.HeldKeys.Add(key);
        Input.KeyPresses.Add(key);
        Step();
        Input.HeldKeys.Remove(key);
        Step();
    }

    /// <summary>What a window would draw now.</summary>
    public RenderList Render(RenderList? into = null)
    {
        var list = into ?? new RenderList();
        renderer.Build(Game, list);
        return list;
    }
}
