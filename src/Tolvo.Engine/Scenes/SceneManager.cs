/*
 * Forwards static calls to the scene system of whichever game is current at the moment of the
 * call. Loads and unloads asked for here are queued, and the returned operation tells when they
 * are done.
 */
namespace Tolvo.Engine;

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>The running game's scenes.</summary>
public static class SceneManager
{
    public static int sceneCount => Game.Current.Scenes.Loaded.Count;

    public static AsyncOperation LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single) =>
        Game.Current.Scenes.LoadAsync(sceneName, mode == LoadSceneMode.Additive);

    public static AsyncOperation? UnloadSceneAsync(string sceneName) => Game.Current.Scenes.UnloadAsync(sceneName);

    public static Scene? GetActiveScene() => Game.Current.Scenes.Active;

    public static Scene? GetSceneByName(string name) => Game.Current.Scenes.GetByName(name);

    public static bool SetActiveScene(Scene scene) => Game.Current.Scenes.SetActive(scene);

    /// <summary>Makes the loaded scene of that name active; false when none is loaded.</summary>
    public static bool SetActiveScene(string name)
    {
        // Several loaded scenes can share a name; the first in the loaded list is taken.
        var scene = GetSceneByName(name);
        if (scene is null)
        {
            Debug.LogError($"Scene '{name}' cannot be made active: it is not loaded.");
            return false;
        }

        return SetActiveScene(scene);
    }

    /// <summary>
    /// Follows list order, in which creating the persistent scene puts it at 0 and shifts the
    /// others up by one.
    /// </summary>
    public static Scene GetSceneAt(int index) => Game.Current.Scenes.Loaded[index];
}
