/*
 * Builds scenes by running registered delegates and tears them down again, mostly in two phases:
 * LoadAsync and UnloadAsync queue operations, and ProcessLoads and ProcessUnloads carry them out
 * later. LoadNow skips the queue. Both ways of loading go through Build, which points Building at
 * the new scene while its delegate runs, so that new objects land there, and awakens the roots
 * afterwards. The persistent and fallback scenes are created on demand and share the loaded list
 * with the rest.
 */
namespace Tolvo.Engine;

/// <summary>
/// The scenes of one game: the builders registered by name (the scene editor's content, in code),
/// the loaded scenes, the active scene, and the loads and unloads in progress.
/// </summary>
public sealed class SceneSystem
{
    private const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Game game;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = [];
    private readonly List<AsyncOperation> pendingLoads = [];
    /// <summary>
    /// Holds the scene itself rather than its name, because two loaded scenes can have the same
    /// name.
    /// </summary>
    private readonly List<(Scene Scene, AsyncOperation Operation)> pendingUnloads = [];
    /// <summary>
    /// Null until the first MoveToPersistent; UnloadAsync passes over this scene, so it outlives
    /// scene changes.
    /// </summary>
    private Scene? persistent;
    private Scene? fallback;

    internal SceneSystem(Game game) => this.game = game;

    public Scene? Active { get; private set; }

    public IReadOnlyList<Scene> Loaded => loaded;

    internal Scene? Building { get; private set; }

    internal bool IsBuilding => Building is not null;

    /// <summary>New objects go to the scene being built, else to the active scene.</summary>
    internal Scene TargetSceneForNewObjects => Building ?? Active ?? (fallback ??= CreateFallback());

    /// <summary>
    /// Registering a name again replaces its builder; names are case-sensitive.
    /// </summary>
    public void Register(string name, Action<Scene> build) => builders[name] = build;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public Scene? GetByName(string name) => loaded.Find(s => s.name == name);

    /// <summary>Builds a scene at once and makes it active: the first scene of a program.</summary>
    public Scene? LoadNow(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' could not be loaded: no scene of that name is registered.");
            return null;
        }

        var scene = Build(name);
        // Takes effect when no scene is active yet; otherwise the new scene is loaded beside the
        // active one, which stays active.
        Active ??= scene;
        return scene;
    }

    public AsyncOperation LoadAsync(string name, bool additive)
    {
        var operation = new AsyncOperation(name);
        if (!builders.ContainsKey(name))
        {
            // This operation is not queued, so isDone stays false and completed does not run. Code
            // waiting on it has to look at error.
            operation.error = $"Scene '{name}' could not be loaded: no scene of that name is registered.";
            Debug.LogError(operation.error);
            return operation;
        }

        if (!additive)
        {
            // A single load queues the current scenes for unloading; they stay loaded and usable
            // until ProcessUnloads runs.
            foreach (var scene in loaded.ToArray())
            {
                if (scene != persistent)
                {
                    UnloadAsync(scene.name);
                }
            }
        }

        pendingLoads.Add(operation);
        return operation;
    }

    public AsyncOperation? UnloadAsync(string name)
    {
        // Passing over scenes already queued stops one from being torn down twice, and lets two
        // calls unload two scenes of the same name.
        var scene = loaded.Find(s => s.name == name && s != persistent && !pendingUnloads.Exists(p => p.Scene == s));
        if (scene is null)
        {
            Debug.LogError($"Scene '{name}' could not be unloaded: it is not loaded.");
            return null;
        }

        var operation = new AsyncOperation(name);
        pendingUnloads.Add((scene, operation));
        return operation;
    }

    public bool SetActive(Scene scene)
    {
        if (!loaded.Contains(scene))
        {
            Debug.LogError($"Scene '{scene.name}' cannot be made active: it is not loaded.");
            return false;
        }

        Active = scene;
        return true;
    }

    internal void ProcessLoads()
    {
        if (pendingLoads.Count == 0)
        {
            return;
        }

        // Ready operations leave the queue before any is built, so a load requested by a builder
        // or a completed handler waits for the next call. Those with allowSceneActivation false
        // stay queued.
        var ready = pendingLoads.FindAll(o => o.allowSceneActivation);
        pendingLoads.RemoveAll(o => o.allowSceneActivation);
        foreach (var operation in ready)
        {
            Build(operation.SceneName);
            // Also reached when the builder threw, since Build logs the exception and returns the
            // partly built scene.
            operation.Complete();
        }
    }

    internal void ProcessUnloads()
    {
        if (pendingUnloads.Count == 0)
        {
            return;
        }

        // Working on a copy of the emptied queue leaves unloads requested during destruction for
        // the next call.
        var unloads = pendingUnloads.ToArray();
        pendingUnloads.Clear();
        foreach (var (scene, operation) in unloads)
        {
            foreach (var root in scene.roots.ToArray())
            {
                game.Lifecycle.DestroyNow(root);
            }

            loaded.Remove(scene);
            scene.isLoaded = false;
            if (Active == scene)
            {
                // The earliest remaining scene takes over: with persistent, A and B loaded and A
                // active, unloading A makes B active. Null when only the persistent scene is left.
                Active = loaded.Find(s => s != persistent);
            }

            // Comes last, so handlers already see the scene gone and its successor active.
            operation.Complete();
        }
    }

    /// <summary>Destroys every object of every loaded scene, the persistent ones last (the end of the program).</summary>
    internal void DestroyAll()
    {
        // Operations still waiting are dropped without completing.
        pendingLoads.Clear();
        pendingUnloads.Clear();
        // Counting down reaches the persistent scene last, because CreatePersistent puts it at
        // index 0.
        for (var i = loaded.Count - 1; i >= 0; i--)
        {
            var scene = loaded[i];
            foreach (var root in scene.roots.ToArray())
            {
                game.Lifecycle.DestroyNow(root);
            }

            scene.isLoaded = false;
        }

        loaded.Clear();
        Active = null;
        persistent = null;
        fallback = null;
    }

    internal void MoveToPersistent(GameObject root)
    {
        persistent ??= CreatePersistent();
        if (root.rootScene == persistent)
        {
            return;
        }

        // Removal must come before AddRoot: RemoveRoot clears rootScene, and in the other order it
        // would wipe the new link.
        root.rootScene?.RemoveRoot(root);
        persistent.AddRoot(root);
    }

    /// <summary>
    /// Searches scenes in list order, each tree depth first, and stops at the first match. The
    /// predicate runs while the live lists are being enumerated, so it must not add or remove
    /// scenes or roots.
    /// </summary>
    internal GameObject? FindActive(Predicate<GameObject> match)
    {
        foreach (var scene in loaded)
        {
            foreach (var root in scene.roots)
            {
                var found = FindActive(root, match);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal List<GameObject> FindAllActive(Predicate<GameObject> match)
    {
        var list = new List<GameObject>();
        foreach (var scene in loaded)
        {
            foreach (var root in scene.roots)
            {
                CollectActive(root, match, list);
            }
        }

        return list;
    }

    /// <summary>
    /// With only a class constraint, T can also be an interface, which finds components by what
    /// they implement.
    /// </summary>
    internal T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var component in game.AllComponents)
        {
            if (component is T match && !component.destroyed && component.gameObject.activeInHierarchy)
            {
                return match;
            }
        }

        return null;
    }

    private static GameObject? FindActive(GameObject node, Predicate<GameObject> match)
    {
        // Returning here skips the whole subtree, so children of an object waiting to be destroyed
        // are not found either.
        if (!node.activeInHierarchy || node.destroyPending)
        {
            return null;
        }

        if (match(node))
        {
            return node;
        }

        foreach (var child in node.transform.children)
        {
            var found = FindActive(child.gameObject, match);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectActive(GameObject node, Predicate<GameObject> match, List<GameObject> list)
    {
        if (!node.activeInHierarchy || node.destroyPending)
        {
            return;
        }

        // Unlike FindActive, a match does not end the descent; its children are tested too, and
        // parents precede children in the list.
        if (match(node))
        {
            list.Add(node);
        }

        foreach (var child in node.transform.children)
        {
            CollectActive(child.gameObject, match, list);
        }
    }

    private Scene Build(string name)
    {
        var scene = new Scene(name) { isLoaded = true };
        // Listed before the builder runs, so the builder can already find its own scene by name.
        loaded.Add(scene);
        // Saved because a builder may call LoadNow; when the inner build ends, new objects go to
        // the outer scene again.
        var outer = Building;
        Building = scene;
        try
        {
            builders[name](scene);
        }
        catch (Exception exception)
        {
            // A failed builder does not undo the load: the scene stays in the list, and roots
            // added before the exception are awakened below.
            Debug.LogError($"Scene '{name}' failed to build: {exception}");
        }
        finally
        {
            Building = outer;
        }

        // Awakening waits until the builder has ended, so objects can rely on the scene's full
        // content. Building is already restored, so objects created while awakening go to the
        // usual target, not automatically to this scene.
        foreach (var root in scene.roots.ToArray())
        {
            game.Lifecycle.AwakenTree(root);
        }

        return scene;
    }

    private Scene CreatePersistent()
    {
        var scene = new Scene(PersistentSceneName) { isLoaded = true };
        // Index 0 matters: DestroyAll counts down and relies on it to destroy this scene last.
        loaded.Insert(0, scene);
        return scene;
    }

    private Scene CreateFallback()
    {
        var scene = new Scene("Untitled") { isLoaded = true };
        loaded.Add(scene);
        // Becoming active makes later new objects join this scene through Active.
        Active = scene;
        return scene;
    }
}
