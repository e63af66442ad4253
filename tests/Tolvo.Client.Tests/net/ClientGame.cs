using Project.Networking;
using Project.Scenes;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;

namespace Tolvo.Client.Tests.net;

/// <summary>
/// A headless client with the real boot scene, scene loader and "Online" scene, and stand-in
/// screens ("MainMenu", "Lobby", "Game", "Tutorial") that make themselves active and record what
/// their hooks receive, the way the real screen managers subscribe.
/// </summary>
internal sealed class ClientGame : IDisposable
{
    public ClientGame(ConnectionSettings settings, string? prefsPath = null, params string[] missingScreens)
    {
        Host = new HeadlessHost(prefsPath);
        // A static setting, assigned before Boot so that it is in place when the client comes up.
        NetworkClient.Settings = settings;
        var scenes = Host.Game.Scenes;
        scenes.Register(BootScene.NAME, BootScene.Build);
        scenes.Register(OnlineScene.NAME, OnlineScene.Build);
        // A name in missingScreens is left unregistered, which imitates a build that lacks the
        // screen. Leaving out the menu would make the wait below fail, as it needs MainMenu to
        // become active.
        foreach (var name in new[] { SceneList.MAIN_MENU, SceneList.LOBBY, SceneList.GAME, SceneList.TUTORIAL }.Except(missingScreens))
            scenes.Register(name, _ => new GameObject(name + "Screen").AddComponent<StandInScreen>().Bind(name, this));
        Host.Boot(BootScene.NAME);
        if (!Host.RunUntil(() => Client is not null && Client.Connection is not null && ActiveScene == SceneList.MAIN_MENU, 30))
            throw new InvalidOperationException("The client did not come up.");
    }

    public HeadlessHost Host { get; }

    /// <summary>Each delivery as "screen.hook: event".</summary>
    public List<string> Deliveries { get; } = [];

    public NetworkClient? Client
    {
        get
        {
            // FindObjectOfType is a static lookup, and a test may hold two games, so this host is
            // entered first.
            Host.Enter();
            return Component.FindObjectOfType<NetworkClient>();
        }
    }

    public string ActiveScene
    {
        get
        {
            Host.Enter();
            return SceneManager.GetActiveScene()?.name ?? "";
        }
    }

    public IReadOnlyList<string> LoadedScenes
    {
        get
        {
            Host.Enter();
            return SceneManagementManager.Instance!.currentlyLoadedScenes;
        }
    }

    /// <summary>Queues an event as if it had come from the server and runs frames until it has been handled.</summary>
    public void Receive(string name, string json = "null")
    {
        Client!.Connection!.Receive(name, Tolvo.Engine.Json.JsonValue.Parse(json));
        // A fixed number of frames, with no check that the event was handled; if it was not,
        // Deliveries simply stays as it was.
        Host.StepFrames(4);
    }

    /// <summary>Closes the connection, so that it stops reconnecting once the test's server is gone.</summary>
    public void Dispose() => Client?.Connection?.Dispose();

    public bool LogHas(string text) => Host.Log.Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>A screen manager stand-in: active scene on creation, hooks on creation, off when destroyed.</summary>
    internal sealed class StandInScreen : Component
    {
        private string scene = "";
        private ClientGame? owner;
        private readonly List<Action> unsubscribe = [];

        public StandInScreen Bind(string sceneName, ClientGame game)
        {
            // Awake uses this name to choose its hooks, so Bind has to run before it, directly
            // after AddComponent.
            scene = sceneName;
            owner = game;
            return this;
        }

        protected override void Awake()
        {
            SceneManager.SetActiveScene(scene);
            // The menu brings in the Online scene beside itself; the callback has nothing to do,
            // since no scene is unloaded in exchange.
            if (scene == SceneList.MAIN_MENU)
                SceneManagementManager.Instance!.LoadLevel(SceneList.ONLINE, _ => { }, false);
            // The hooks each real screen subscribes to.
            switch (scene)
            {
                // Tutorial has no case, so it becomes active but records nothing. PlayerLeft and
                // PlayerRejoin occur for both lobby and table, and the scene prefix in the record
                // tells them apart.
                case SceneList.MAIN_MENU:
                    Hook("OnLobbyEntryDenied", h => NetworkClient.OnLobbyEntryDenied += h, h => NetworkClient.OnLobbyEntryDenied -= h);
                    break;
                case SceneList.LOBBY:
                    Hook("OnLobbyJoining", h => NetworkClient.OnLobbyJoining += h, h => NetworkClient.OnLobbyJoining -= h);
                    Hook("OnNewPlayerJoined", h => NetworkClient.OnNewPlayerJoined += h, h => NetworkClient.OnNewPlayerJoined -= h);
                    Hook("PlayerLeft", h => NetworkClient.PlayerLeft += h, h => NetworkClient.PlayerLeft -= h);
                    Hook("PlayerRejoin", h => NetworkClient.PlayerRejoin += h, h => NetworkClient.PlayerRejoin -= h);
                    break;
                case SceneList.GAME:
                    Hook("OnGameStarted", h => NetworkClient.OnGameStarted += h, h => NetworkClient.OnGameStarted -= h);
                    Hook("PlayerMove", h => NetworkClient.PlayerMove += h, h => NetworkClient.PlayerMove -= h);
                    Hook("StartPlay", h => NetworkClient.StartPlay += h, h => NetworkClient.StartPlay -= h);
                    Hook("CardsSeen", h => NetworkClient.CardsSeen += h, h => NetworkClient.CardsSeen -= h);
                    Hook("CardInfo", h => NetworkClient.CardInfo += h, h => NetworkClient.CardInfo -= h);
                    Hook("OnRag", h => NetworkClient.OnRag += h, h => NetworkClient.OnRag -= h);
                    Hook("PlayerLeft", h => NetworkClient.PlayerLeft += h, h => NetworkClient.PlayerLeft -= h);
                    Hook("PlayerDisconnect", h => NetworkClient.PlayerDisconnect += h, h => NetworkClient.PlayerDisconnect -= h);
                    Hook("PlayerRejoin", h => NetworkClient.PlayerRejoin += h, h => NetworkClient.PlayerRejoin -= h);
                    break;
            }
        }

        protected override void OnDestroy()
        {
            // Without this, handlers of an unloaded screen would go on recording, and a delivery
            // could no longer be tied to a live screen.
            foreach (var remove in unsubscribe)
                remove();
        }

        private void Hook(string hook, Action<Action<SocketIOEvent>> add, Action<Action<SocketIOEvent>> remove)
        {
            void Handler(SocketIOEvent e) => owner!.Deliveries.Add($"{scene}.{hook}: {e.name}");
            add(Handler);
            // Both conversions of Handler give equal delegates, because they share target and
            // method, so -= removes exactly what += added.
            unsubscribe.Add(() => remove(Handler));
        }
    }
}
