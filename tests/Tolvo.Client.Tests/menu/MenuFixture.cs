using Project.Managers;
using Project.Networking;
using Project.Scenes;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;
using Tolvo.Engine.Json;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.menu;

/// <summary>The real boot, main menu and lobby screens over a stand-in "Online" scene and a fake connection.</summary>
internal sealed class MenuFixture
{
    /// <param name="linkAtBoot">False: the connection comes only when the test puts it in place, as in the program, whose connection is made after the menu's first frames.</param>
    public MenuFixture(bool withOnline = true, Action<Game>? before = null, bool linkAtBoot = true, params string[] extraScenes)
    {
        Host = new HeadlessHost();
        Link = new FakeLink();
        Host.Enter();
        if (linkAtBoot)
        {
            ServerLink.Use(Link);
        }

        before?.Invoke(Host.Game);
        var scenes = Host.Game.Scenes;
        scenes.Register(BootScene.NAME, BootScene.Build);
        scenes.Register(SceneList.MAIN_MENU, MainMenuScene.Build);
        scenes.Register(SceneList.LOBBY, LobbyScene.Build);
        if (withOnline)
        {
            scenes.Register(SceneList.ONLINE, static _ => { });
        }

        foreach (var name in extraScenes)
        {
            scenes.Register(name, static _ => { });
        }

        Host.Boot(BootScene.NAME);
        Host.StepFrames(4);
        Host.Enter();
    }

    public HeadlessHost Host { get; }

    public FakeLink Link { get; }

    public MenuManager Menu => Find("MenuManager").GetComponent<MenuManager>()!;

    public GameObject Find(string name) =>
        GameObject.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}'.");

    public bool IsShown(string name)
    {
        Host.Enter();
        return GameObject.Find(name) is not null;
    }

    public Button Button(string name) => Find(name).GetComponent<Button>()!;

    public InputField Field(string name) => Find(name).GetComponent<InputField>()!;

    public void Tap(string name) => Host.Tap(name);

    /// <summary>Focuses a text input by tapping it and types into it.</summary>
    public void TypeInto(string field, string text)
    {
        Host.Tap(field);
        Host.Type(text);
    }

    public string[] ToastTexts()
    {
        Host.Enter();
        return [.. GameObject.FindGameObjectsWithTag("Canvas")
            .SelectMany(c => c.GetComponentsInChildren<FadeInFadeOut>())
            .Select(f => f.toastText!.text)];
    }

    public static SocketIOEvent Event(string name, string json) => new(name, JsonValue.Parse(json));
}
