namespace Tolvo.Engine.UI;

/// <summary>
/// A list of listeners that a control calls. A listener that throws is logged and the rest still run.
/// Copies of an object get their own list, with listeners on components inside the copy retargeted.
/// </summary>
public sealed class UIEvent : ICopyable
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception exception)
            {
                Debug.LogException(exception);
            }
        }
    }

    object ICopyable.CopyFor(Func<object?, object?> remap)
    {
        var copy = new UIEvent();
        foreach (var listener in listeners)
        {
            copy.listeners.Add((Action)remap(listener)!);
        }

        return copy;
    }
}

/// <summary>A list of listeners taking one value, as <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T> : ICopyable
{
    private readonly List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception exception)
            {
                Debug.LogException(exception);
            }
        }
    }

    object ICopyable.CopyFor(Func<object?, object?> remap)
    {
        var copy = new UIEvent<T>();
        foreach (var listener in listeners)
        {
            copy.listeners.Add((Action<T>)remap(listener)!);
        }

        return copy;
    }
}
