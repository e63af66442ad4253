/*
 * Drives one complete game client as a player would, by tapping named controls, typing and reading
 * what the screen shows. The constructor boots the first scene, but frames advance when the
 * table's wait loop steps the host, so an action's outcome must be waited for. Host.Enter comes
 * before static lookups such as GameObject.Find, because several players share one process and
 * each lookup has to reach its own game.
 */
using Project;
using Project.Managers;
using Project.Networking;
using Project.Scenes;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;
using Tolvo.Engine.UI;

namespace Tolvo.EndToEnd.Tests.Menu;

/// <summary>One player: the whole client on a headless host, with its own stored preferences.</summary>
internal sealed class TestClient : IDisposable
{
    private readonly string prefsDirectory;
    /// <summary>
    /// Set by EndRun so that Dispose leaves the directory for the next client, which is given the
    /// same path.
    /// </summary>
    private bool keepPrefs;

    /// <summary>A player; with <paramref name="prefsDirectory"/>, the same player started again with what it stored.</summary>
    public TestClient(string serverUrl, Action<Game>? configure = null, string? prefsDirectory = null)
    {
        ServerUrl = serverUrl;
        this.prefsDirectory = prefsDirectory ?? Directory.CreateTempSubdirectory("tolvo-e2e-").FullName;
        Host = new HeadlessHost(Path.Combine(this.prefsDirectory, "prefs.json"));
        // The host must be entered before the settings are read, and the server address set before
        // Boot starts the first scene.
        Host.Enter();
        var settings = ClientSettings.Current;
        settings.ServerUrl = serverUrl;
        configure?.Invoke(Host.Game);
        GameScenes.RegisterAll(Host.Game.Scenes);
        Host.Boot(GameScenes.FirstScene);
    }

    public HeadlessHost Host { get; }

    /// <summary>Where this player's program connects.</summary>
    public string ServerUrl { get; }

    public string PrefsDirectory => prefsDirectory;

    /// <summary>
    /// True once the lobby scene is gone, the create button is interactable and the link is
    /// connected; during a scene change with both scenes loaded it stays false.
    /// </summary>
    public bool InMenu => Has(SceneList.MAIN_MENU) && !Has(SceneList.LOBBY) && Find("CreateButton")?.GetComponent<Button>() is { interactable: true } && ServerLink.Find() is { IsConnected: true };

    /// <summary>
    /// Text gives an empty string for a missing label, so this stays false until a room code is
    /// displayed.
    /// </summary>
    public bool InLobby => Has(SceneList.LOBBY) && !Has(SceneList.MAIN_MENU) && RoomCode.Length > 0;

    public string RoomCode => Text("RoomCode");

    public string PlayersList => Text("PlayersList");

    public bool StartShown => Find("StartGameButton") is not null;

    public bool StartUsable => Find("StartGameButton")?.GetComponent<Button>() is { interactable: true };

    public LobbyManager? Lobby => Find("LobbyManager")?.GetComponent<LobbyManager>();

    public string[] Toasts
    {
        get
        {
            Host.Enter();
            return [.. GameObject.FindGameObjectsWithTag("Canvas")
                .SelectMany(c => c.GetComponentsInChildren<FadeInFadeOut>())
                .Select(f => f.toastText!.text)];
        }
    }

    public GameObject? Find(string name)
    {
        Host.Enter();
        return GameObject.Find(name);
    }

    public void Tap(string name) => Host.Tap(name);

    public void SetName(string name)
    {
        Host.Tap("NameInput");
        Host.Type(name);
        Host.Press(KeyCode.Return);
    }

    public void Create() => Host.Tap("CreateButton");

    public void Join(string code)
    {
        Host.Tap("JoinButton");
        Host.Type(code);
        Host.Tap("EnterLobbyButton");
    }

    public void Quit()
    {
        Host.Tap("LeaveButton");
        Host.Tap("QuitYesButton");
    }

    /// <summary>Ends this run of the program, keeping its stored preferences for the next.</summary>
    public void EndRun()
    {
        keepPrefs = true;
        Dispose();
    }

    public void Dispose()
    {
        Host.Enter();
        // Iterates over a copy, since unloading can change the loaded list.
        foreach (var scene in Host.Game.Scenes.Loaded.ToArray())
        {
            Host.Game.Scenes.UnloadAsync(scene.name);
        }

        // Steps one more frame after the unload requests, before the preferences are deleted.
        Host.Step();
        if (keepPrefs)
        {
            return;
        }

        try
        {
            Directory.Delete(prefsDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private bool Has(string scene)
    {
        Host.Enter();
        return Host.Game.Scenes.GetByName(scene) is not null;
    }

    private string Text(string name) => Find(name)?.GetComponent<Text>()?.text ?? "";
}
