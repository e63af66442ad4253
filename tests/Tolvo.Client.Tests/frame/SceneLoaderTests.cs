/*
 * Exercises the scene loader through a headless client whose scenes are mostly empty. A load is
 * requested, frames are stepped until it completes, and then the loader's two lists, the engine's
 * scenes and the log are compared. The loader is found through a static Instance that depends on
 * the game entered last, so tests call Enter before they read it.
 */
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;

namespace Tolvo.Client.Tests.frame;

public class SceneLoaderTests
{
    /// <summary>
    /// Boots a client with three empty scenes. The three frames let the main menu finish loading,
    /// so a test starts with that scene alone in currentlyLoadedScenes.
    /// </summary>
    private static HeadlessHost Started()
    {
        var host = ClientHost.Boot(
            ClientHost.Empty(SceneList.MAIN_MENU),
            ClientHost.Empty(SceneList.ONLINE),
            ClientHost.Empty(SceneList.LOBBY));
        host.StepFrames(3);
        return host.Enter();
    }

    /// <summary>
    /// Looked up anew on each use, so the result changes with the game that was entered last. Keep
    /// it in a local to compare the loaders of two games.
    /// </summary>
    private static SceneManagementManager Loader => SceneManagementManager.Instance!;

    private static string[] LoadedSceneNames() =>
        [.. Enumerable.Range(0, SceneManager.sceneCount).Select(i => SceneManager.GetSceneAt(i).name)];

    [Fact]
    public void Start_up_loads_the_main_menu_once_and_unloads_nothing()
    {
        var host = ClientHost.Boot(ClientHost.Empty(SceneList.MAIN_MENU));
        host.Step();
        host.Enter();
        // One step is enough to request the load but not to complete it, so the entry is still
        // pending here.
        Assert.Single(Loader.levelsLoading);
        Assert.Equal(SceneList.MAIN_MENU, Loader.levelsLoading[0].sceneName);

        host.StepFrames(5);
        host.Enter();
        Assert.Empty(Loader.levelsLoading);
        Assert.Equal([SceneList.MAIN_MENU], Loader.currentlyLoadedScenes);
        Assert.Contains(SceneList.MAIN_MENU, LoadedSceneNames());
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_second_load_of_a_loaded_scene_only_logs_and_never_runs_its_callback()
    {
        var host = Started();
        Loader.LoadLevel(SceneList.ONLINE, _ => { }, false);
        host.StepFrames(2);
        host.Enter();

        // The first load has completed by now. The counter belongs to the second request alone,
        // and three more frames give a wrongly queued load time to call back.
        var called = 0;
        Loader.LoadLevel(SceneList.ONLINE, _ => called++, false);
        host.StepFrames(3);

        Assert.Equal(0, called);
        Assert.Equal(1, host.CountExact("Current level (Online) is already loaded into the game."));
        Assert.Single(host.Enter().Game.Scenes.Loaded, s => s.name == SceneList.ONLINE);
    }

    [Fact]
    public void Unloading_twice_unloads_once_and_then_reports_the_failure()
    {
        var host = Started();
        Loader.LoadLevel(SceneList.LOBBY, _ => { }, false);
        host.StepFrames(2);
        host.Enter();

        Loader.UnLoadLevel(SceneList.LOBBY);
        host.Step();
        host.Enter();
        Assert.DoesNotContain(SceneList.LOBBY, LoadedSceneNames());

        // The scene is already gone, so this call has to end in an error entry and leave the list
        // of loaded scenes as it was.
        Loader.UnLoadLevel(SceneList.LOBBY);
        host.Step();
        host.Enter();
        Assert.True(host.Log.Contains(
            "Failed to unload level (Lobby), most likely was never loaded to begin with or was already unloaded.",
            LogLevel.Error));
        Assert.Equal([SceneList.MAIN_MENU], Loader.currentlyLoadedScenes);
        Assert.Contains(SceneList.MAIN_MENU, LoadedSceneNames());
    }

    [Fact]
    public void Loads_completing_in_one_frame_call_back_newest_first_before_they_count_as_loaded()
    {
        var host = Started();
        var calls = new List<(string Name, bool AlreadyCounted)>();
        // Membership is read inside the callback, so false shows that the callback runs before the
        // name is added to the list.
        void Record(string name) => calls.Add((name, Loader.currentlyLoadedScenes.Contains(name)));
        Loader.LoadLevel(SceneList.ONLINE, Record, false);
        Loader.LoadLevel(SceneList.LOBBY, Record, false);
        host.StepFrames(2);
        host.Enter();

        Assert.Equal([(SceneList.LOBBY, false), (SceneList.ONLINE, false)], calls);
        // LOBBY was requested after ONLINE yet is listed before it, because pending loads are
        // completed from the newest back.
        Assert.Equal([SceneList.MAIN_MENU, SceneList.LOBBY, SceneList.ONLINE], Loader.currentlyLoadedScenes);
    }

    [Fact]
    public void A_failing_callback_runs_once_and_the_scene_still_counts_as_loaded()
    {
        var host = Started();
        var called = 0;
        Loader.LoadLevel(SceneList.LOBBY, _ =>
        {
            called++;
            throw new InvalidOperationException("callback fault");
        }, false);
        // More frames than the load needs, so a callback that was retried after its exception
        // would push the counter above one.
        host.StepFrames(4);
        host.Enter();

        Assert.Equal(1, called);
        Assert.Contains(SceneList.LOBBY, Loader.currentlyLoadedScenes);
        Assert.Empty(Loader.levelsLoading);
        Assert.True(host.Log.Contains("callback fault", LogLevel.Error));
    }

    [Fact]
    public void A_later_scene_loader_removes_itself_and_the_first_stays_in_charge()
    {
        // The second loader is created by the lobby scene itself, so it appears while the first
        // one is already in charge and loading.
        var host = ClientHost.Boot(
            ClientHost.Empty(SceneList.MAIN_MENU),
            (SceneList.LOBBY, _ => new GameObject("SecondLoader").AddComponent<SceneManagementManager>()));
        host.StepFrames(3);
        host.Enter();
        var first = Loader;
        first.LoadLevel(SceneList.LOBBY, _ => { }, false);
        host.StepFrames(3);
        host.Enter();

        Assert.Same(first, SceneManagementManager.Instance);
        var second = GameObject.Find("SecondLoader");
        // Only the component goes; the object that carried it stays in the scene.
        Assert.NotNull(second);
        Assert.Null(second.GetComponent<SceneManagementManager>());
        Assert.Equal([SceneList.MAIN_MENU, SceneList.LOBBY], first.currentlyLoadedScenes);
    }

    [Fact]
    public void Each_game_has_its_own_scene_loader()
    {
        var one = Started();
        var oneLoader = Loader;
        var two = Started();
        var twoLoader = Loader;

        Assert.NotSame(oneLoader, twoLoader);
        // From here Loader means the first game's loader, and after two.Enter() it means the
        // second's, whose list must not show the lobby loaded in the first.
        one.Enter();
        Assert.Same(oneLoader, SceneManagementManager.Instance);
        Loader.LoadLevel(SceneList.LOBBY, _ => { }, false);
        one.StepFrames(2);
        two.Enter();
        Assert.DoesNotContain(SceneList.LOBBY, Loader.currentlyLoadedScenes);
    }
}
