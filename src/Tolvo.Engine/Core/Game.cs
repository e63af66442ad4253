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
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private readonly Dictionary<Type, object> state = [];
    private long nextOrder;
    private bool componentsDirty;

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
        Screen = new ScreenState(options.Width, options.Height);
        Audio = options.Audio ?? new RecordingAudioOutput();
        Clipboard = options.Clipboard ?? new MemoryClipboard();
        UI = new EventSystem(this);
        current = this;
        Prefs = PrefsStore.Open(options.PrefsPath, Log);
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

    public PrefsStore Prefs { get; }

    public EventSystem UI { get; }

    internal CoroutineScheduler Coroutines { get; }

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
        RunPhase(Phase.Update);
        Coroutines.ResumeFrame();
        RunPhase(Phase.LateUpdate);
        ProcessDestroys();
        Scenes.ProcessUnloads();
        ProcessDestroys();
        Compact();
    }

    internal long NextOrder() => nextOrder++;

    internal List<Component> AllComponents => components;

    internal void Register(Component component)
    {
        component.order = NextOrder();
        if (component is not Transform)
        {
            components.Add(component);
        }
    }

    internal void Awaken(Component component)
    {
        if (component.awoken || component.destroyed)
        {
            return;
        }

        if (Scenes.IsBuilding && component.gameObject.scene == Scenes.Building)
        {
            return;
        }

        component.awoken = true;
        Invoke(component, Phase.Awake);
        if (component.isActiveAndEnabled && !component.enabledCalled)
        {
            component.enabledCalled = true;
            Invoke(component, Phase.OnEnable);
        }

        pendingStart.Add(component);
    }

    internal void AwakenTree(GameObject root)
    {
        if (!root.activeInHierarchy)
        {
            return;
        }

        var list = root.GetComponentsInChildren<Component>();
        foreach (var component in list)
        {
            if (!component.awoken)
            {
                Awaken(component);
            }
            else if (component.isActiveAndEnabled && !component.enabledCalled)
            {
                component.enabledCalled = true;
                Invoke(component, Phase.OnEnable);
            }
        }
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        if (!component.awoken)
        {
            return;
        }

        if (component.isActiveAndEnabled && !component.enabledCalled)
        {
            component.enabledCalled = true;
            Invoke(component, Phase.OnEnable);
        }
        else if (!component.isActiveAndEnabled && component.enabledCalled)
        {
            component.enabledCalled = false;
            Invoke(component, Phase.OnDisable);
        }
    }

    internal void OnHierarchyActivationChanged(GameObject root, bool nowActive)
    {
        if (root.scene is null)
        {
            return;
        }

        if (nowActive)
        {
            AwakenTree(root);
            return;
        }

        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
        {
            Coroutines.StopAll(component);
            if (component.enabledCalled)
            {
                component.enabledCalled = false;
                Invoke(component, Phase.OnDisable);
            }
        }
    }

    internal void OnReparented(GameObject root, bool wasActive)
    {
        var nowActive = root.activeInHierarchy && root.scene is not null;
        if (nowActive != wasActive)
        {
            OnHierarchyActivationChanged(root, nowActive);
        }
        else if (nowActive)
        {
            AwakenTree(root);
        }
    }

    internal void QueueDestroy(GameObject target)
    {
        target.destroyPending = true;
        destroyQueue.Add(target);
    }

    internal void QueueDestroy(Component target) => componentDestroyQueue.Add(target);

    /// <summary>Destroys at once what a scene unload or the end of the frame takes away.</summary>
    internal void DestroyNow(GameObject target)
    {
        if (target.destroyed)
        {
            return;
        }

        foreach (var component in target.GetComponentsInChildren<Component>(includeInactive: true))
        {
            DestroyComponent(component);
        }

        MarkDestroyed(target);
        target.transform.Detach();
    }

    private static void MarkDestroyed(GameObject target)
    {
        target.destroyed = true;
        foreach (var child in target.transform.children)
        {
            MarkDestroyed(child.gameObject);
        }
    }

    private void DestroyComponent(Component component)
    {
        if (component.destroyed)
        {
            return;
        }

        Coroutines.StopAll(component);
        if (component.enabledCalled)
        {
            component.enabledCalled = false;
            Invoke(component, Phase.OnDisable);
        }

        if (component.awoken)
        {
            Invoke(component, Phase.OnDestroy);
        }

        component.destroyed = true;
        componentsDirty = true;
    }

    private void ProcessDestroys()
    {
        for (var i = 0; i < componentDestroyQueue.Count; i++)
        {
            var component = componentDestroyQueue[i];
            DestroyComponent(component);
            component.gameObject.components.Remove(component);
        }

        componentDestroyQueue.Clear();
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            DestroyNow(destroyQueue[i]);
        }

        destroyQueue.Clear();
    }

    private void Compact()
    {
        if (componentsDirty)
        {
            components.RemoveAll(static c => c.destroyed);
            pendingStart.RemoveAll(static c => c.destroyed);
            componentsDirty = false;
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
                Invoke(component, Phase.Start);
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
            RunPhase(Phase.FixedUpdate);
            Coroutines.ResumeFixedStep();
            Clock.InFixedStep = false;
            steps++;
        }

        if (steps == 10)
        {
            Clock.Accumulator = 0;
        }
    }

    private void RunPhase(Phase phase)
    {
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var component = components[i];
            if (component.started && component.HasUpdate && component.isActiveAndEnabled)
            {
                Invoke(component, phase);
            }
        }
    }

    private static void Invoke(Component component, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Awake: component.Awake(); break;
                case Phase.OnEnable: component.OnEnable(); break;
                case Phase.Start: component.Start(); break;
                case Phase.FixedUpdate: component.FixedUpdate(); break;
                case Phase.Update: component.Update(); break;
                case Phase.LateUpdate: component.LateUpdate(); break;
                case Phase.OnDisable: component.OnDisable(); break;
                case Phase.OnDestroy: component.OnDestroy(); break;
            }
        }
        catch (Exception exception)
        {
            Debug.LogException(exception);
        }
    }

    private enum Phase
    {
        Awake,
        OnEnable,
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
    }
}
