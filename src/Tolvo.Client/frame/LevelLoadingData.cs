using Tolvo.Engine;

namespace Project.Utility;

/// <summary>One scene load in progress and what to run when it completes.</summary>
public sealed class LevelLoadingData
{
    /// <summary>The engine's handle of the load.</summary>
    public AsyncOperation ao = null!;

    public string sceneName = "";

    /// <summary>Run once with the scene name when the load completes.</summary>
    public Action<string> onLevelLoaded = static _ => { };
}
