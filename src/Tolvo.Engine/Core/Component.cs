using System.Collections;
using System.Numerics;

namespace Tolvo.Engine;

/// <summary>
/// A piece of behaviour or data on a <see cref="GameObject"/>.
/// <para>Lifecycle, in order, each at most once except the per-frame steps:</para>
/// <list type="number">
/// <item><see cref="Awake"/>: when the component is added to an object that is active in a live scene,
/// or, for objects built by a scene builder, after the whole scene has been built; for an inactive
/// object, on its first activation. Never for templates.</item>
/// <item><see cref="OnEnable"/>: after Awake and on every later activation or enabling.</item>
/// <item><see cref="Start"/>: before the first <see cref="Update"/> of the frame after it was awoken.</item>
/// <item><see cref="FixedUpdate"/> on each fixed step, <see cref="Update"/> and <see cref="LateUpdate"/>
/// each frame, while enabled and active.</item>
/// <item><see cref="OnDisable"/>: when disabled or deactivated, and before destruction.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame in which the object or component was destroyed.</item>
/// </list>
/// An exception thrown by any step is logged and does not stop the frame.
/// </summary>
public abstract class Component
{
    private bool enabledSelf = true;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool destroyed;
    internal long order;

    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>Whether the per-frame steps run. Turning it off runs <see cref="OnDisable"/>.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value)
            {
                return;
            }

            enabledSelf = value;
            gameObject?.game?.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledSelf && !destroyed && gameObject.activeInHierarchy;

    internal virtual bool HasUpdate => true;

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    /// <summary>Starts a timed sequence owned by this component. Its first step runs inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return gameObject.game.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null)
        {
            gameObject.game.Coroutines.Stop(coroutine);
        }
    }

    public void StopAllCoroutines() => gameObject.game.Coroutines.StopAll(this);

    public static GameObject Instantiate(GameObject original) => GameObject.Instantiate(original);

    public static GameObject Instantiate(GameObject original, Transform? parent) => GameObject.Instantiate(original, parent);

    public static GameObject Instantiate(GameObject original, Vector3 position, Transform? parent = null) =>
        GameObject.Instantiate(original, position, parent);

    public static T Instantiate<T>(T original, Vector3 position, Transform? parent = null)
        where T : Component => GameObject.Instantiate(original, position, parent);

    public static void Destroy(GameObject? target) => GameObject.Destroy(target);

    public static void Destroy(Component? target) => GameObject.Destroy(target);

    public static void DontDestroyOnLoad(GameObject target) => GameObject.DontDestroyOnLoad(target);

    public static T? FindObjectOfType<T>()
        where T : class => Game.Current.Scenes.FindObjectOfType<T>();

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called on the copy after every field has been copied and remapped.</summary>
    protected internal virtual void OnCopied(Component original)
    {
    }

    public override string ToString() => $"{gameObject?.name} ({GetType().Name})";
}
