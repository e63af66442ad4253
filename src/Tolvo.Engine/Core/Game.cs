using Tolvo.Engine.Audio;
using Tolvo.Engine.Storage;
using Tolvo.Engine.UI;

namespace Tolvo.Engine;

/// <summary>
/// One running game: its scenes, objects, clock, input, log, preferences and the frame loop.
/// Game code reaches the game it runs in through the static facades (<see cref="Time"/>,
/// <see cref="Input"/>, <see cref="SceneManager"/>, <see cref="Debug"/>, ...), which read
/// <see cref="Current"/>: the game whose frame is running on this thread. Several games can live
/// in one process (tests run many side by side); each host makes its game current as it steps it.
/// </summary>
public sealed class Game
{
    [ThreadStatic]
    private static Game? current;

    private readonly List<Component> components = [];
    private readonly List<Component> pendingStart = [];
    private readonly Dictionary<Type, object> state = [];
    private long nextOrder;

    public Game(GameOptions? options = null)
    {
        options ??= new GameOptions();
        Options = options;
        Clock = new Clock();
        var clock = Clock;
        Log = new LogBuffer { FrameSource = () => clock.FrameCount, Sink = options.LogSink };
        Input = new InputSystem();
        Scenes = new SceneSystem(this);
        Coroutines = new CoroutineScheduler(this);
        Lifecycle = new ComponentLifecycle(this);
        Screen = new ScreenState(options.Width, options.Height);
        Audio = options.Audio ?? new RecordingAudioOutput();
        Clipboard = options.Clipboard ?? new MemoryClipboard();
        TextMeasurer = options.TextMeasurer ?? FontMeasurer.Bundled;
#pragma warning disable RS0030 // The composition root of a game: the real wall clock unless the host gives another.
        WallClock = options.WallClock ?? TimeProvider.System;
#pragma warning restore RS0030
        UI = new EventSystem(this);
        current = this;
        Prefs = PrefsStore.Open(options.PrefsPath, Log, WallClock);
    }

    /// <summary>The game running on this thread.</summary>
    public static Game Current => current ?? throw new InvalidOperationException("No game is running on this thread.");

    internal static Game? CurrentOrNull => current;

    public GameOptions Options { get; }

    public LogBuffer Log { get; }

    public Clock Clock { get; }

    public InputSystem Input { get; }

    public SceneSystem Scenes { get; }

    public ScreenState Screen { get; }

    public IAudioOutput Audio { get; }

    public IClipboard Clipboard { get; }

    /// <summary>Widths of text for this game's layout (<see cref="TextLayout.Measurer"/> reads it).</summary>
    public ITextMeasurer TextMeasurer { get; }

    /// <summary>The date and time of day (<see cref="GameOptions.WallClock"/>); game time is <see cref="Clock"/>.</summary>
    public TimeProvider WallClock { get; }

    public PrefsStore Prefs { get; }

    public EventSystem UI { get; }

    internal CoroutineScheduler Coroutines { get; }

    internal ComponentLifecycle Lifecycle { get; }

    public int RunningSequences => Coroutines.Count;

    /// <summary>Set when game code asks the program to end.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Makes this the game of the calling thread (hosts do this before each frame).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>
    /// Class-level state of the running game: one instance of <typeparamref name="T"/> per game,
    /// made on first use. Game code keeps its "static" fields here so that games never share them.
    /// </summary>
    public T GetState<T>()
        where T : class, new()
    {
        if (!state.TryGetValue(typeof(T), out var value))
        {
            value = new T();
            state[typeof(T)] = value;
        }

        return (T)value;
    }

    /// <summary>Runs one frame of <paramref name="deltaTicks"/> ticks.</summary>
    public void Step(long deltaTicks)
    {
        current = this;
        Clock.BeginFrame(deltaTicks);
        Input.BeginFrame();
        Scenes.ProcessLoads();
        RunStarts();
        UI.ProcessInput();
        RunFixedSteps();
        RunPhase(LifecycleStep.Update);
        Coroutines.ResumeFrame();
        RunPhase(LifecycleStep.LateUpdate);
        Lifecycle.ProcessDestroys();
        Scenes.ProcessUnloads();
        Lifecycle.ProcessDestroys();
        Compact();
    }

    /// <summary>
    /// Ends the game: every object is destroyed (OnDisable, OnDestroy, its sequences end), so
    /// components that hold connections or files close them. Hosts call it once when the program ends.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }

        IsShutDown = true;
        current = this;
        Scenes.DestroyAll();
        Lifecycle.ProcessDestroys();
        Compact();
    }

    /// <summary>Whether <see cref="Shutdown"/> has run.</summary>
    public bool IsShutDown { get; private set; }

    internal long NextOrder() => nextOrder++;

    /// <summary>Awoken components wait here for their first <see cref="Component.Start"/>.</summary>
    internal void QueueStart(Component component) => pendingStart.Add(component);

    internal List<Component> AllComponents => components;

    internal void Register(Component component)
    {
        component.order = NextOrder();
        if (component is not Transform)
        {
            components.Add(component);
        }
    }

    private void Compact()
    {
        if (Lifecycle.TakeDestroyed())
        {
            components.RemoveAll(static c => c.destroyed);
            pendingStart.RemoveAll(static c => c.destroyed);
        }
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }

        for (var i = 0; i < pendingStart.Count; i++)
        {
            var component = pendingStart[i];
            if (component.destroyed)
            {
                continue;
            }

            if (component.isActiveAndEnabled && !component.started)
            {
                component.started = true;
                ComponentLifecycle.Invoke(component, LifecycleStep.Start);
            }
        }

        pendingStart.RemoveAll(static c => c.started || c.destroyed);
    }

    private void RunFixedSteps()
    {
        var steps = 0;
        while (Clock.Accumulator >= Clock.FixedStepTicks && steps < 10)
        {
            Clock.Accumulator -= Clock.FixedStepTicks;
            Clock.InFixedStep = true;
            Clock.CountFixedStep();
            RunPhase(LifecycleStep.FixedUpdate);
            Coroutines.ResumeFixedStep();
            Clock.InFixedStep = false;
            steps++;
        }

        if (steps == 10)
        {
            Clock.Accumulator = 0;
        }
    }

    private void RunPhase(LifecycleStep phase)
    {
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var component = components[i];
            if (component.started && component.HasUpdate && component.isActiveAndEnabled)
            {
                ComponentLifecycle.Invoke(component, phase);
            }
        }
    }
}
