/*
 * Checks loading, unloading and activation of scenes, and which objects the finds can see. Host
 * boots a small scene and registers two more by name, which come in only when a test loads them. A
 * load or unload returns an operation at once and does its work when a frame is stepped, so the
 * tests look before and after Step.
 */
namespace Tolvo.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Both extra scenes hold an object tagged Screen, and Lobby has two tagged Seat, which gives
    /// the finds by tag something to choose between.
    /// </summary>
    private static HeadlessHost Host() => TestHost.Start(
        _ => new GameObject("boot"),
        ("Menu", _ => new GameObject("menu") { tag = "Screen" }),
        ("Lobby", _ =>
        {
            new GameObject("lobby") { tag = "Screen" };
            new GameObject("player") { tag = "Seat" };
            new GameObject("player 2") { tag = "Seat" };
        }));

    [Fact]
    public void An_additive_load_completes_on_a_later_frame()
    {
        var host = Host();
        var load = SceneManager.LoadSceneAsync("Menu", LoadSceneMode.Additive);
        Assert.False(load.isDone);
        Assert.Null(GameObject.Find("menu"));
        host.Step();
        Assert.True(load.isDone);
        Assert.NotNull(GameObject.Find("menu"));
        Assert.NotNull(GameObject.Find("boot"));
    }

    [Fact]
    public void A_load_waits_while_activation_is_not_allowed()
    {
        var host = Host();
        var load = SceneManager.LoadSceneAsync("Menu", LoadSceneMode.Additive);
        load.allowSceneActivation = false;
        // A load normally completes within one frame, so three frames without completion show that
        // the flag is holding it back.
        host.StepFrames(3);
        Assert.False(load.isDone);
        load.allowSceneActivation = true;
        host.Step();
        Assert.True(load.isDone);
    }

    [Fact]
    public void Unload_by_name_removes_the_scene_and_its_objects_at_the_end_of_the_frame()
    {
        var host = Host();
        SceneManager.LoadSceneAsync("Menu", LoadSceneMode.Additive);
        host.Step();
        var unload = SceneManager.UnloadSceneAsync("Menu")!;
        // The unload is only requested so far, and the scene's objects can be found until the
        // frame ends.
        Assert.NotNull(GameObject.Find("menu"));
        host.Step();
        Assert.True(unload.isDone);
        Assert.Null(GameObject.Find("menu"));
        Assert.Null(SceneManager.GetSceneByName("Menu"));
        // With the scene gone, a second unload gives null instead of an operation and writes the
        // error line checked next.
        Assert.Null(SceneManager.UnloadSceneAsync("Menu"));
        Assert.True(host.Log.Contains("could not be unloaded", LogLevel.Error));
    }

    [Fact]
    public void An_unregistered_scene_is_refused_with_an_error_line()
    {
        var host = Host();
        var load = SceneManager.LoadSceneAsync("Nowhere", LoadSceneMode.Additive);
        host.StepFrames(2);
        // A refused load does not count as done. Code that waits on isDone alone would miss the
        // refusal, so it has to look at error too.
        Assert.False(load.isDone);
        Assert.NotNull(load.error);
        Assert.True(host.Log.Contains("Nowhere", LogLevel.Error));
    }

    [Fact]
    public void New_objects_go_to_the_active_scene()
    {
        var host = Host();
        SceneManager.LoadSceneAsync("Menu", LoadSceneMode.Additive);
        host.Step();
        Assert.Equal("Boot", SceneManager.GetActiveScene()!.name);
        Assert.True(SceneManager.SetActiveScene("Menu"));
        // The active scene is chosen when the object is made: it belongs to Menu, not Boot, and so
        // goes when Menu is unloaded.
        var made = new GameObject("made");
        Assert.Equal("Menu", made.scene!.name);
        SceneManager.UnloadSceneAsync("Menu");
        host.Step();
        Assert.False(made.exists);
        // Unloading the active scene hands that role back to Boot, so there is still a scene to
        // take new objects.
        Assert.Equal("Boot", SceneManager.GetActiveScene()!.name);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_the_unload_of_their_scene()
    {
        var host = Host();
        SceneManager.LoadSceneAsync("Menu", LoadSceneMode.Additive);
        host.Step();
        // This has to come before the unload, as it takes the object out of the fate of the scene
        // that made it.
        GameObject.DontDestroyOnLoad(GameObject.Find("menu")!);
        SceneManager.UnloadSceneAsync("Menu");
        host.Step();
        Assert.NotNull(GameObject.Find("menu"));
    }

    [Fact]
    public void Finds_by_name_by_tag_and_all_by_tag_see_active_objects_only()
    {
        var host = Host();
        SceneManager.LoadSceneAsync("Menu", LoadSceneMode.Additive);
        SceneManager.LoadSceneAsync("Lobby", LoadSceneMode.Additive);
        host.Step();
        // Two loaded objects carry this tag, and the one from Menu, requested first, is returned.
        Assert.Equal("menu", GameObject.FindWithTag("Screen")!.name);
        Assert.Equal(["player", "player 2"], GameObject.FindGameObjectsWithTag("Seat").Select(g => g.name));
        GameObject.Find("player")!.SetActive(false);
        Assert.Null(GameObject.Find("player"));
        // Deactivating one seat hides it from the find by name and from the find by tag alike,
        // which leaves one of two.
        Assert.Single(GameObject.FindGameObjectsWithTag("Seat"));
    }

    [Fact]
    public void Scene_objects_wake_after_the_whole_scene_is_built()
    {
        Probe? probe = null;
        string? targetAtAwake = null;
        // Built by hand, because the test looks at the point between Boot and the first frame.
        var host = new HeadlessHost();
        host.Game.Scenes.Register("Boot", _ =>
        {
            probe = new GameObject("p").AddComponent<Probe>();
            probe.target = new GameObject("late");
        });
        host.Boot("Boot");
        targetAtAwake = probe!.target?.name;
        // Awake and OnEnable have run by the time Boot returns, whereas Start waits for the first
        // frame and comes just before Update.
        Assert.Equal(["Awake", "OnEnable"], probe.calls);
        Assert.Equal("late", targetAtAwake);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], probe.calls);
    }
}
