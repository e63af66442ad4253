/*
 * Turns a command line into one run of the game and an exit code. Run parses and checks in stages,
 * returning early on the first problem, then starts the hosted server as a background task and
 * bundles options, settings, that task, the stop signal and the log sinks into a RunContext.
 * RunWindow or RunHeadless takes the context, creates the Game, and has Boot configure it and load
 * the start scene before any frame is stepped. Shutdown unwinds inward to outward: the game first,
 * then the hosted server, then the stop signal.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Project.Art;
using Project;
using Project.Managers;
using Project.Scenes;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;
using Tolvo.Engine.Raylib;

namespace Tolvo.Desktop;

/// <summary>
/// The program: reads the command line and settings, refuses what cannot work before anything is
/// opened, hosts the game server in-process when needed, and runs the game in a window or headless.
/// Exit codes: 0 done, 1 could not run (no display, unwritable screenshot), 2 bad command line or settings.
/// </summary>
public static class DesktopProgram
{
    public const int Success = 0;
    public const int Failure = 1;
    public const int UsageError = 2;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            error.WriteLine($"tolvo: {parsed.Error}");
            error.WriteLine();
            error.WriteLine(CommandLine.Usage);
            return UsageError;
        }

        var options = parsed.Options;
        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return Success;
        }

        // Only file problems come back as warnings, and they are printed before the null check so
        // they show even when an environment value then ends the run.
        var (settings, settingsError, warnings) = DesktopSettings.Resolve(options, environment, ReadIfExists);
        foreach (var warning in warnings)
        {
            error.WriteLine($"tolvo: {warning}");
        }

        if (settings is null)
        {
            error.WriteLine($"tolvo: {settingsError}");
            return UsageError;
        }

        // Applies to headless runs too, since the option alone decides it; the display check below
        // is only for runs that open a window.
        if (options.ScreenshotPath is { } screenshot && ScreenshotFile.Problem(screenshot) is { } screenshotProblem)
        {
            error.WriteLine($"tolvo: {screenshotProblem}");
            return Failure;
        }

        if (!options.Headless
            && DisplayCheck.Problem(environment, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) is { } displayProblem)
        {
            error.WriteLine($"tolvo: {displayProblem}");
            return Failure;
        }

        void Log(string line) => error.WriteLine(line);
        void Detail(string line)
        {
            if (options.Verbose)
            {
                error.WriteLine(line);
            }
        }

        // The game's own lines stay in its log; the terminal gets its warnings and errors, and
        // everything but private lines (the solitaire's deal) with --verbose.
        void GameLine(LogEntry entry)
        {
            // Tested before the level, so a private warning or error is dropped from the terminal
            // as well, even with --verbose.
            if (entry.Private)
            {
                return;
            }

            // Warnings and errors go to the error stream, while verbose info lines go to standard
            // output, so the two can be redirected apart.
            if (entry.Level != LogLevel.Info)
            {
                error.WriteLine(entry.ToString());
            }
            else if (options.Verbose)
            {
                output.WriteLine(entry.ToString());
            }
        }

        // Declared ahead of the try block, so it is disposed only after the finally block has
        // stopped the hosted server.
        using var stop = new StopSignal(Log);
        // The server starts while the window opens and the game boots (a headless run boots once it is
        // up); the window's game connects once it is up.
        // The demo table plays without one.
        var server = options.ScreenshotPath is null && options.Start != StartScene.Table
            ? Task.Run(() => LocalServer.StartIfNeededAsync(settings.ServerUrl, options.NoLocalServer, Log))
            : Task.FromResult<LocalServer?>(null);
        var run = new RunContext(options, settings, server, stop, GameLine, Log, Detail);
        // The finally block also waits for a server that is still starting, so one that comes up
        // after the game has ended is still disposed.
        try
        {
            return options.Headless ? RunHeadless(run) : RunWindow(run);
        }
        finally
        {
            // After the game has closed its connection: the hosted server says goodbye to nobody.
            server.GetAwaiter().GetResult()?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static int RunWindow(RunContext run)
    {
        var (options, settings) = (run.Options, run.Settings);
        // A window size on the command line discards the remembered position and turns off scaling
        // to the screen; a size from the settings file also turns off scaling but keeps the
        // position. A screenshot run is never full screen, whatever the settings say.
        using var host = new RaylibHost(new RaylibHostOptions
        {
            WindowWidth = settings.WindowWidth,
            WindowHeight = settings.WindowHeight,
            WindowX = options.WindowWidth is null ? settings.WindowX : null,
            WindowY = options.WindowWidth is null ? settings.WindowY : null,
            FullScreen = settings.FullScreen && options.ScreenshotPath is null,
            ScaleToScreen = options.WindowWidth is null && !settings.WindowSizeFromFile,
            Icon = AppIcon.Render(64),
            ScreenshotPath = options.ScreenshotPath is { } path ? Path.GetFullPath(path) : null,
            ScreenshotAfterSeconds = options.Start == StartScene.Table ? TableDemo.SettleSeconds(options.TableStage ?? TableDemoStage.Dealt) : 1.0,
            QuitAfterSeconds = options.QuitAfterSeconds,
            Stop = run.Stop.Token,
            Log = run.Log,
            Detail = run.Detail,
        });
        try
        {
            // Opening comes before the Game is created, so a failure here leaves no game to shut
            // down and no window placement to save.
            host.Open();
        }
        catch (InvalidOperationException exception)
        {
            run.Log($"tolvo: {exception.Message}");
            return Failure;
        }

        // The window draws from the start; the game's connection waits for the hosted server instead.
        var game = new Game(host.CreateGameOptions(settings.PrefsPath, run.GameLine));
        try
        {
            Boot(game, options, settings, run.Log, run.Server);
            return host.Run(game);
        }
        finally
        {
            game.Shutdown();
            // A screenshot run leaves the remembered placement untouched. The placement is read
            // here while the host is still undisposed.
            if (options.ScreenshotPath is null)
            {
                SaveWindow(settings, host.Placement, run.Log);
            }
        }
    }

    /// <summary>Remembers where the window was for the next run.</summary>
    private static void SaveWindow(DesktopSettings settings, WindowPlacement placement, Action<string> log)
    {
        // A placement without a positive size would be rejected or useless on the next start, so
        // the previously saved one is kept.
        if (placement.Width <= 0 || placement.Height <= 0)
        {
            return;
        }

        SettingsFile.Update(settings.SettingsPath, new Dictionary<string, JsonNode?>
        {
            ["windowX"] = placement.X,
            ["windowY"] = placement.Y,
            ["windowWidth"] = placement.Width,
            ["windowHeight"] = placement.Height,
            ["fullscreen"] = placement.FullScreen,
        }, log);
    }

    private static int RunHeadless(RunContext run)
    {
        var options = run.Options;
        // Waiting here is why Boot gets no server task below. A stop during the wait counts as a
        // normal end, not a failure.
        if (!run.WaitForServer())
        {
            return Success;
        }

        var host = new HeadlessHost(new GameOptions { PrefsPath = run.Settings.PrefsPath, LogSink = run.GameLine });
        var game = host.Game;
        try
        {
            Boot(game, options, run.Settings, run.Log);
            var stop = run.Stop.Token;
            var timer = new FrameTimer(fixedStep: false, HeadlessHost.FrameTicks);
            // The limit is compared with the game's clock rather than the stopwatch, so it counts
            // game time; null means no limit.
            long? quitAt = options.QuitAfterSeconds is { } seconds ? Clock.ToTicks(seconds) : null;
            var frameLength = TimeSpan.FromTicks(HeadlessHost.FrameTicks);
            var watch = Stopwatch.StartNew();
            while (!stop.IsCancellationRequested && !game.QuitRequested && (quitAt is null || game.Clock.Ticks < quitAt))
            {
                game.Step(timer.Next());
                // The stopwatch restarts after the wait, so it measures only the work of one
                // frame: a step that took a quarter of the frame length leaves three quarters to
                // wait. A step that overran gives zero or less, and the next one starts at once.
                var wait = frameLength - watch.Elapsed;
                if (wait > TimeSpan.Zero)
                {
                    // Waiting on the stop token's handle instead of sleeping lets a stop signal
                    // end the pause early.
                    stop.WaitHandle.WaitOne(wait);
                }

                watch.Restart();
            }
        }
        finally
        {
            game.Shutdown();
        }

        return Success;
    }

    /// <summary>
    /// The order matters: the game is made current and given its client settings before a scene
    /// loads, and scenes are registered before StartSceneName asks which exist. A non-null
    /// serverStarting lets the game boot while the server is still coming up.
    /// </summary>
    private static void Boot(Game game, DesktopOptions options, DesktopSettings settings, Action<string> log, Task? serverStarting = null)
    {
        game.MakeCurrent();
        var client = settings.ToClientSettings();
        client.ServerStarting = serverStarting;
        client.SolitaireDeal = options.SolitaireDeal;
        client.SaveServerUrl = url => SettingsFile.Update(settings.SettingsPath, new Dictionary<string, JsonNode?> { ["serverUrl"] = url }, log);
        client.ApplyTo(game);
        GameScenes.RegisterAll(game.Scenes);
        if (options.Start == StartScene.Table)
        {
            TableDemo.Register(game.Scenes, options.TablePlayers, options.TableStage ?? TableDemoStage.Dealt);
        }
        game.Log.Write(LogLevel.Info, $"Server: {settings.ServerUrl} (from {settings.ServerUrlSource}); preferences: {settings.PrefsPath}");
        game.Scenes.LoadNow(StartSceneName(game, options.Start, log));
        // The lookup has to follow LoadNow, because it searches for an object of the loaded scene;
        // when there is none, firstLevel is left alone. The two scene names form one pattern, so
        // the lookup applies to both.
        if (options.Start is StartScene.Tutorial or StartScene.Solitaire && Component.FindObjectOfType<ApplicationManager>() is { } boot)
        {
            // The normal boot with the tutorial or the solitaire in the menu's place: its way out opens the menu.
            boot.firstLevel = options.Start == StartScene.Tutorial ? SceneList.TUTORIAL : GameScenes.Solitaire;
        }
    }

    /// <summary>
    /// Tutorial and a registered solitaire both give the normal first scene; Boot then redirects
    /// them through firstLevel. The guarded solitaire case must stay above the plain one, which
    /// catches the unregistered game.
    /// </summary>
    internal static string StartSceneName(Game game, StartScene start, Action<string> log)
    {
        switch (start)
        {
            case StartScene.Gallery:
                return GalleryScene.Name;
            case StartScene.Table:
                return TableDemo.Name;
            case StartScene.Solitaire when game.Scenes.IsRegistered(GameScenes.Solitaire):
                return GameScenes.FirstScene;
            case StartScene.Solitaire:
                log("tolvo: the solitaire game is not part of this build yet; showing the gallery instead.");
                return GalleryScene.Name;
            default:
                return GameScenes.FirstScene;
        }
    }

    /// <summary>
    /// Null means there is no file, which is not a problem; a failed read throws, and the settings
    /// code turns that into a warning.
    /// </summary>
    private static string? ReadIfExists(string path) => File.Exists(path) ? File.ReadAllText(path) : null;
}
