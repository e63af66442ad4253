using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Hosting;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Raylib;

/// <summary>
/// Runs a game in a resizable portrait window: each frame it reads mouse and keyboard into the
/// game's input, steps the game, builds the render list and draws it into a render texture of the
/// view's size, which is then shown letterboxed in the window. Sound, clipboard and fonts come
/// from the host (<see cref="CreateGameOptions"/>). Check <see cref="DisplayCheck"/> before opening.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibHostOptions options;
    private readonly RaylibAudioOutput audio;
    private readonly RaylibClipboard clipboard = new();
    private readonly SceneRenderer sceneRenderer = new();
    private RenderList list = new();
    private RenderList shown = new();
    private ViewRect shownView;
    private int stillFrames;
    private long frameStarted;
    private readonly FontMeasurer textMeasurer;
    private FontSet? fonts;
    private RaylibRenderer? renderer;
    private RenderTexture2D target;
    private ViewRect view;
    private MouseCursor cursor = MouseCursor.Default;
    private readonly DesktopWindow window = new();
    private X11ClickLatch? clicks;
    private bool open;

    public RaylibHost(RaylibHostOptions? options = null)
    {
        this.options = options ?? new RaylibHostOptions();
        audio = new RaylibAudioOutput(this.options.Log);
        textMeasurer = this.options.RegularFont is null && this.options.BoldFont is null
            ? FontMeasurer.Bundled
            : new FontMeasurer(this.options.RegularFont ?? EngineFonts.Regular, this.options.BoldFont ?? EngineFonts.Bold, EngineFonts.Symbols);
    }

    /// <summary>Time from the process start to the end of the first drawn frame.</summary>
    public TimeSpan? TimeToFirstFrame { get; private set; }

    /// <summary>Frames drawn by <see cref="Run"/>.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Where the window is now: its place and size when not full screen, and whether it is (to remember for the next run).</summary>
    public WindowPlacement Placement => window.Placement;

    /// <summary>Where the view sits in the window now.</summary>
    public ViewRect View => view;

    public bool AudioReady => audio.Ready;

    /// <summary>Options for a game run by this host: its sound output, clipboard and text measure, and the view size.</summary>
    public GameOptions CreateGameOptions(string? prefsPath, Action<LogEntry>? logSink = null)
    {
        var size = Letterbox.Fit(options.WindowWidth, options.WindowHeight);
        return new GameOptions
        {
            Width = size.Width,
            Height = size.Height,
            PrefsPath = prefsPath,
            Audio = audio,
            Clipboard = clipboard,
            LogSink = logSink,
            TextMeasurer = textMeasurer,
        };
    }

    /// <summary>Opens the window, the sound device and the fonts. Throws when there is no display.</summary>
    public void Open()
    {
        if (open)
        {
            return;
        }

        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            throw new InvalidOperationException(problem);
        }

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib_cs.Raylib.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (no usable OpenGL 3.3 display).");
        }

        open = true;
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(180, 320);
        if (options.Icon is { } icon)
        {
            DesktopWindow.SetIcon(icon);
        }

        if (options.ScreenshotPath is null)
        {
            window.Place(options);
            clicks = X11ClickLatch.TryOpen();
        }
        Raylib_cs.Raylib.SetTargetFPS(options.ScreenshotPath is null ? options.TargetFps : 0);

        // The audio library reports a missing device with its own warnings; ours is the one line that says what it means.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.None);
        audio.Open();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        fonts = new FontSet(options.RegularFont ?? EngineFonts.Regular, options.BoldFont ?? EngineFonts.Bold, EngineFonts.Symbols, options.Log);
        renderer = new RaylibRenderer(fonts);
        UpdateView(null);
    }

    /// <summary>
    /// Runs the game until the window is closed, the game quits, the time limit passes or the
    /// screenshot is written. Returns the exit code: 0, or 1 when the screenshot could not be written.
    /// </summary>
    public int Run(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Open();
        var screenshot = options.ScreenshotPath;
        var timer = new FrameTimer(screenshot is not null, HeadlessHost.FrameTicks);
        var screenshotAt = Clock.ToTicks(options.ScreenshotAfterSeconds);
        long? quitAt = options.QuitAfterSeconds is { } seconds ? Clock.ToTicks(seconds) : null;
        while (!Raylib_cs.Raylib.WindowShouldClose())
        {
            if (options.Stop.IsCancellationRequested)
            {
                return 0;
            }

            if (screenshot is null)
            {
                FrameWhenChanged(game, timer.Next());
            }
            else
            {
                // Nobody watches a screenshot run: step every frame, draw only the first and the last.
                Step(game, timer.Next(), readInput: false);
                var due = game.Clock.Ticks >= screenshotAt;
                if (due || FramesDrawn == 0)
                {
                    Draw(game);
                }

                if (due)
                {
                    return SaveScreenshot(screenshot) ? 0 : 1;
                }
            }

            if (game.QuitRequested || (quitAt is { } limit && game.Clock.Ticks >= limit))
            {
                break;
            }
        }

        if (screenshot is not null)
        {
            // The run ended early (the game quit or the window was closed): the picture is of the last frame.
            Draw(game);
            return SaveScreenshot(screenshot) ? 0 : 1;
        }

        return 0;
    }

    /// <summary>One frame: input, game step, render list, drawing. Public for measured runs.</summary>
    public void Frame(Game game, long deltaTicks)
    {
        Step(game, deltaTicks, readInput: true);
        Draw(game);
    }

    /// <summary>Reads the devices into the game's input (or marks the pointer as away) and steps the game.</summary>
    public void Step(Game game, long deltaTicks, bool readInput)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.MakeCurrent();
        if (readInput)
        {
            RaylibInput.TakeKeyQueue();
            window.FollowFullScreen(game, WindowKeys.FullScreenToggled(RaylibInput.Tapped));
        }

        UpdateView(game);
        if (readInput)
        {
            RaylibInput.Read(game.Input.State, view, clicks);
            WindowKeys.HideFromGame(game.Input.State);
        }
        else
        {
            game.Input.State.PointerInView = false;
        }

        game.Step(deltaTicks);
    }

    /// <summary>Builds the game's render list and draws it into the window.</summary>
    public void Draw(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var started = Stopwatch.GetTimestamp();
        sceneRenderer.Build(game, list);
        LastBuildTicks = Stopwatch.GetTimestamp() - started;
        Present(game);
    }

    /// <summary>Whether frames go straight to the window (the view fills it and no screenshot is taken from the texture).</summary>
    internal bool DrawsStraight =>
        options.ScreenshotPath is null && view.X == 0 && view.Y == 0
        && view.Width == Raylib_cs.Raylib.GetScreenWidth() && view.Height == Raylib_cs.Raylib.GetScreenHeight();

    /// <summary>Redraws at least this often on a still screen, to repair a window that was covered.</summary>
    internal const int RedrawStillEvery = 30;

    /// <summary>Frames the window loop left undrawn because nothing on the screen had changed.</summary>
    public long FramesSkipped { get; private set; }

    /// <summary>
    /// One frame of the window loop: input and game step as always, but the picture is drawn only
    /// when it differs from the one on the screen (or the window changed, or now and then); a still
    /// screen then costs the step and a short sleep instead of a full redraw.
    /// </summary>
    private void FrameWhenChanged(Game game, long deltaTicks)
    {
        frameStarted = Stopwatch.GetTimestamp();
        Step(game, deltaTicks, readInput: true);
        var started = Stopwatch.GetTimestamp();
        sceneRenderer.Build(game, list);
        LastBuildTicks = Stopwatch.GetTimestamp() - started;
        if (FramesDrawn == 0 || view != shownView || ++stillFrames >= RedrawStillEvery || !list.SameAs(shown))
        {
            stillFrames = 0;
            Present(game);
            return;
        }

        FramesSkipped++;
        UpdateCursor(game);
        Raylib_cs.Raylib.PollInputEvents();
        var frame = Stopwatch.Frequency / Math.Max(1, options.TargetFps);
        var left = frame - (Stopwatch.GetTimestamp() - frameStarted);
        if (left > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left / (double)Stopwatch.Frequency));
        }
    }

    /// <summary>Draws the render list just built, and remembers it as what the window shows.</summary>
    private void Present(Game game)
    {
        DrawList();
        UpdateCursor(game);
        (shown, list) = (list, shown);
        shownView = view;
        FramesDrawn++;
        if (TimeToFirstFrame is null)
        {
            TimeToFirstFrame = game.WallClock.GetUtcNow().UtcDateTime - Process.GetCurrentProcess().StartTime.ToUniversalTime();
            options.Detail(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {TimeToFirstFrame.Value.TotalMilliseconds:F0} ms after start."));
        }
    }

    /// <summary>Writes the game view (without the bars) as a PNG file.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!open || target.Id == 0)
        {
            return false;
        }

        var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
        Raylib_cs.Raylib.ImageFlipVertical(ref image);
        var written = Raylib_cs.Raylib.ExportImage(image, path);
        Raylib_cs.Raylib.UnloadImage(image);
        if (written)
        {
            options.Log($"Screenshot written: {path} ({view.Width}x{view.Height}).");
        }
        else
        {
            options.Log($"The screenshot could not be written to {path}.");
        }

        return written;
    }

    public void Dispose()
    {
        if (!open)
        {
            return;
        }

        open = false;
        renderer?.Dispose();
        fonts?.Dispose();

        if (target.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
            target = default;
        }

        audio.Dispose();
        clicks?.Dispose();
        clicks = null;
        Raylib_cs.Raylib.CloseWindow();
    }

    /// <summary>Stopwatch ticks the last frame spent building its render list (for measured runs).</summary>
    internal long LastBuildTicks { get; private set; }

    /// <summary>Stopwatch ticks the last frame spent handing its batched vertices to the graphics driver.</summary>
    internal long LastFlushTicks { get; private set; }

    /// <summary>Stopwatch ticks the last frame spent presenting: flushing to the driver, swapping, polling events and waiting for the frame rate.</summary>
    internal long LastPresentTicks { get; private set; }

    /// <summary>Writes the whole window, bars included, as a PNG file (to check the letterbox).</summary>
    internal bool SaveWindowScreenshot(string path)
    {
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        var written = Raylib_cs.Raylib.ExportImage(image, path);
        Raylib_cs.Raylib.UnloadImage(image);
        return written;
    }

    private void DrawList()
    {
        if (DrawsStraight)
        {
            // The view fills the window: no bars, so the picture goes straight to the window
            // instead of through a texture that is then copied.
            Raylib_cs.Raylib.BeginDrawing();
            renderer!.Draw(list, view.Width, view.Height);
            var straight = Stopwatch.GetTimestamp();
            Raylib_cs.Raylib.EndDrawing();
            LastFlushTicks = renderer.LastFlushTicks;
            LastPresentTicks = Stopwatch.GetTimestamp() - straight;
            return;
        }

        Raylib_cs.Raylib.BeginTextureMode(target);
        renderer!.Draw(list, view.Width, view.Height);
        var flushing = Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.EndTextureMode();
        LastFlushTicks = renderer.LastFlushTicks + (Stopwatch.GetTimestamp() - flushing);

        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);

        // Render textures are stored bottom-up: a negative source height turns the picture the right way round.
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        var destination = new Rectangle(view.X, view.Y, view.Width, view.Height);
        Raylib_cs.Raylib.DrawTexturePro(target.Texture, source, destination, Vector2.Zero, 0f, Raylib_cs.Color.White);
        var submitted = Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.EndDrawing();
        LastPresentTicks = Stopwatch.GetTimestamp() - submitted;
    }

    private void UpdateView(Game? game)
    {
        var width = Raylib_cs.Raylib.GetScreenWidth();
        var height = Raylib_cs.Raylib.GetScreenHeight();
        if (width < 2 || height < 2)
        {
            return;
        }

        var fitted = Letterbox.Fit(width, height);
        if (fitted != view || target.Id == 0)
        {
            var resize = fitted.Width != view.Width || fitted.Height != view.Height || target.Id == 0;
            view = fitted;
            if (resize)
            {
                if (target.Id != 0)
                {
                    Raylib_cs.Raylib.UnloadRenderTexture(target);
                }

                target = Raylib_cs.Raylib.LoadRenderTexture(view.Width, view.Height);
                if (!Raylib_cs.Raylib.IsRenderTextureValid(target))
                {
                    throw new InvalidOperationException($"A {view.Width}x{view.Height} render texture could not be made.");
                }

                Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            }
        }

        game?.Screen.Resize(view.Width, view.Height);
    }

    private void UpdateCursor(Game game)
    {
        var wanted = game.UI.Hovered switch
        {
            InputField => MouseCursor.IBeam,
            not null => MouseCursor.PointingHand,
            null => MouseCursor.Default,
        };
        if (wanted != cursor)
        {
            cursor = wanted;
            Raylib_cs.Raylib.SetMouseCursor(wanted);
        }
    }
}
