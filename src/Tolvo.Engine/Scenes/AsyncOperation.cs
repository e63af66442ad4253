namespace Tolvo.Engine;

/// <summary>A scene load or unload in progress. It completes on a later frame.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>The operation has completed.</summary>
    public bool isDone { get; internal set; }

    /// <summary>While false, a finished load waits before its scene is built and shown.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Why the operation can never complete, when it cannot.</summary>
    public string? error { get; internal set; }

    /// <summary>Runs once when the operation completes.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}
