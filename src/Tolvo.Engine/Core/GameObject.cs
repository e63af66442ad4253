using System.Numerics;

namespace Tolvo.Engine;

/// <summary>
/// A named, tagged object of a scene: a <see cref="Transform"/> plus components.
/// An object made with <see cref="CreateTemplate"/> (or placed under one) is a template:
/// it never runs, draws or collides, and serves only as the original of copies.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = [];
    internal Scene? rootScene;
    internal bool isTemplateRoot;
    internal bool destroyPending;
    internal bool destroyed;
    private bool activeSelfValue = true;

    /// <summary>Makes an object at the root of the scene being built, or else of the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, Game.Current, null)
    {
    }

    /// <summary>Makes an object as the last child of <paramref name="parent"/>.</summary>
    public GameObject(string name, Transform parent)
        : this(name, parent.gameObject.game, parent)
    {
    }

    private GameObject(string name, Game game, Transform? parent, bool asTemplate = false)
    {
        this.name = name;
        this.game = game;
        isTemplateRoot = asTemplate;
        transform = new Transform { gameObject = this };
        components.Add(transform);
        if (parent is not null)
        {
            transform.AttachTo(parent);
        }
        else if (!asTemplate)
        {
            game.Scenes.TargetSceneForNewObjects.AddRoot(this);
        }
    }

    public string name { get; set; }

    public string tag { get; set; } = "Untagged";

    public Transform transform { get; }

    internal Game game { get; }

    public bool activeSelf => activeSelfValue;

    /// <summary>Active itself, under active parents, alive, and not a template.</summary>
    public bool activeInHierarchy =>
        activeSelfValue && !destroyed && !isTemplate && (transform.parent is null || transform.parent.gameObject.activeInHierarchy);

    public bool isTemplate => transform.Root.gameObject.isTemplateRoot;

    /// <summary>The scene that holds this object; null for templates and destroyed objects.</summary>
    public Scene? scene => transform.Root.gameObject.rootScene;

    /// <summary>Alive: not destroyed, and no destruction pending.</summary>
    public bool exists => !destroyed && !destroyPending;

    internal bool IsLive => !destroyed && scene is not null;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Makes a template root: an object outside every scene, for copies to be made from.</summary>
    public static GameObject CreateTemplate(string name) => new(name, Game.Current, null, asTemplate: true);

    /// <summary>True when <paramref name="target"/> is set and alive.</summary>
    public static bool Exists(GameObject? target) => target is not null && target.exists;

    public void SetActive(bool value)
    {
        if (activeSelfValue == value)
        {
            return;
        }

        var wasActive = activeInHierarchy;
        activeSelfValue = value;
        if (wasActive != activeInHierarchy)
        {
            game.Lifecycle.OnHierarchyActivationChanged(this, activeInHierarchy);
        }
    }

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    internal void AddComponent(Component component)
    {
        component.gameObject = this;
        components.Add(component);
        game.Register(component);
        if (IsLive && activeInHierarchy && !game.Scenes.IsBuilding)
        {
            game.Lifecycle.Awaken(component);
        }
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.destroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var component in components)
        {
            if (component is T match && !component.destroyed)
            {
                list.Add(match);
            }
        }

        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeSelfAndAlive())
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !activeSelfAndAlive())
        {
            return;
        }

        foreach (var component in components)
        {
            if (component is T match && !component.destroyed)
            {
                list.Add(match);
            }
        }

        foreach (var child in transform.children)
        {
            child.gameObject.CollectInChildren(list, includeInactive);
        }
    }

    private bool activeSelfAndAlive() => activeSelfValue && !destroyed;

    /// <summary>The first active object with this name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => Game.Current.Scenes.FindActive(go => go.name == name);

    /// <summary>The first active object with this tag in the loaded scenes, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Game.Current.Scenes.FindActive(go => go.CompareTag(tag));

    /// <summary>Every active object with this tag in the loaded scenes, in scene and hierarchy order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        Game.Current.Scenes.FindAllActive(go => go.CompareTag(tag)).ToArray();

    /// <summary>A copy of <paramref name="original"/> and everything under it, at the root of the active scene.</summary>
    public static GameObject Instantiate(GameObject original) =>
        ObjectCopier.Copy(original, null, original.transform.position, keepLocal: false);

    /// <summary>A copy under <paramref name="parent"/>, keeping the original's local position and scale.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent) =>
        ObjectCopier.Copy(original, parent, null, keepLocal: true);

    /// <summary>A copy at world <paramref name="position"/>, under <paramref name="parent"/> when given.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Transform? parent = null) =>
        ObjectCopier.Copy(original, parent, position, keepLocal: false);

    /// <summary>A copy of the component's object; returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Transform? parent = null)
        where T : Component
    {
        ObjectCopier.Copy(original.gameObject, parent, position, keepLocal: false, out var map);
        return (T)map[original];
    }

    /// <summary>Destroys the object and its children at the end of the current frame.</summary>
    public static void Destroy(GameObject? target)
    {
        if (target is null || target.destroyed || target.destroyPending)
        {
            return;
        }

        target.game.Lifecycle.QueueDestroy(target);
    }

    /// <summary>Removes the component at the end of the current frame.</summary>
    public static void Destroy(Component? target)
    {
        if (target is null || target.destroyed)
        {
            return;
        }

        if (target is Transform)
        {
            Destroy(target.gameObject);
            return;
        }

        target.gameObject.game.Lifecycle.QueueDestroy(target);
    }

    /// <summary>Keeps a root object alive across every scene load and unload.</summary>
    public static void DontDestroyOnLoad(GameObject target)
    {
        var root = target.transform.Root.gameObject;
        if (root.isTemplateRoot || root.destroyed)
        {
            return;
        }

        root.game.Scenes.MoveToPersistent(root);
    }

    public override string ToString() => name;
}
