using Tolvo.Engine;

namespace Project.Utility;

/// <summary>
/// The additive scene loader. Every change of screen loads the new scene with <see cref="LoadLevel"/>
/// and unloads the old one from the load's completion callback, so the old screen stays until the
/// new one is ready.
/// </summary>
public sealed class SceneManagementManager : Singleton<SceneManagementManager>
{
    /// <summary>Loads in progress, in the order requested.</summary>
    public List<LevelLoadingData> levelsLoading = [];

    /// <summary>Scenes whose load has completed and that have not been unloaded since.</summary>
    public List<string> currentlyLoadedScenes = [];

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate)
        {
            return;
        }

        levelsLoading = [];
        currentlyLoadedScenes = [];
    }

    /// <summary>
    /// Starts an additive load of <paramref name="levelName"/>; <paramref name="onLevelLoaded"/> runs
    /// when it completes. A scene that has already completed loading is not loaded again and its
    /// callback never runs. There is no loading screen: <paramref name="isShowingLoadingScreen"/> is ignored.
    /// </summary>
    public void LoadLevel(string levelName, Action<string> onLevelLoaded, bool isShowingLoadingScreen)
    {
        ArgumentNullException.ThrowIfNull(onLevelLoaded);
        _ = isShowingLoadingScreen;
        if (currentlyLoadedScenes.Exists(name => string.Equals(name, levelName, StringComparison.Ordinal)))
        {
            Debug.LogFormat("Current level ({0}) is already loaded into the game.", levelName);
            return;
        }

        var operation = SceneManager.LoadSceneAsync(levelName, LoadSceneMode.Additive);
        levelsLoading.Add(new LevelLoadingData { ao = operation, sceneName = levelName, onLevelLoaded = onLevelLoaded });
    }

    /// <summary>Starts the unload of a loaded scene; unloading is not awaited.</summary>
    public void UnLoadLevel(string levelName)
    {
        var index = currentlyLoadedScenes.FindIndex(name => string.Equals(name, levelName, StringComparison.Ordinal));
        if (index < 0)
        {
            Debug.LogErrorFormat(
                "Failed to unload level ({0}), most likely was never loaded to begin with or was already unloaded.",
                levelName);
            return;
        }

        SceneManager.UnloadSceneAsync(levelName);
        currentlyLoadedScenes.RemoveAt(index);
    }

    protected override void Update()
    {
        // Newest first: loads that complete in the same frame run their callbacks last-requested first.
        for (var i = levelsLoading.Count - 1; i >= 0; i--)
        {
            var loading = levelsLoading[i];
            if (!loading.ao.isDone)
            {
                continue;
            }

            loading.ao.allowSceneActivation = true;
            try
            {
                loading.onLevelLoaded(loading.sceneName);
            }
            catch (Exception exception)
            {
                // A failing callback must not leave its entry behind, or it would run again every frame.
                Debug.LogException(exception);
            }

            currentlyLoadedScenes.Add(loading.sceneName);
            levelsLoading.Remove(loading);
        }
    }
}
