using Project.Managers;
using Project.Networking;
using Project.Scenes;
using Project.Utility;
using Tolvo.Client.Tests.menu;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;
using Tolvo.Engine.Json;

namespace Tolvo.Client.Tests.match;

/// <summary>
/// The real "Game" scene on a headless host with a fake connection: a table can be dealt from a
/// start payload and every server event handed to the table as the connection would.
/// </summary>
internal sealed class TableFixture
{
    public TableFixture(Action<Game>? before = null)
    {
        Host = new HeadlessHost();
        Link = new FakeLink();
        Host.Enter();
        ServerLink.Use(Link);
        before?.Invoke(Host.Game);
        var scenes = Host.Game.Scenes;
        GameScene.Register(scenes);
        scenes.Register(SceneList.MAIN_MENU, static _ => { });
        Host.Boot(SceneList.GAME);
        Host.StepFrames(2);
        Host.Enter();
    }

    public HeadlessHost Host { get; }

    public FakeLink Link { get; }

    public TolvoManager Table => Find("TolvoManager").GetComponent<TolvoManager>()!;

    public CardManager Selection => Find("CardManager").GetComponent<CardManager>()!;

    /// <summary>A start payload as the server sends it.</summary>
    public static string StartPayload(int playerIndex, int noOfPlayers, int turnPointer = 0, int[]? playerCards = null, int closedTopCard = 20, int openCard = 5, int restart = 0, string[]? names = null)
    {
        names ??= [.. Enumerable.Range(0, noOfPlayers).Select(i => "P" + i)];
        playerCards ??= [1, 2, 3, 4];
        return $$"""{"playerIndex":{{playerIndex}},"noOfPlayers":{{noOfPlayers}},"playerNames":[{{string.Join(",", names.Select(n => "\"" + n + "\""))}}],"turnPointer":{{turnPointer}},"playerCards":[{{string.Join(",", playerCards)}}],"closedTopCard":{{closedTopCard}},"openCard":{{openCard}},"restart":{{restart}}}""";
    }

    /// <summary>Starts a game from <paramref name="payload"/> and steps until the deal has ended (the open card is on the table).</summary>
    public void Deal(string payload)
    {
        Host.Enter();
        var table = Table;
        table.OnGameStarted(Event("startGame", payload));
        var dealt = Host.RunUntil(() => GameObject.Find(TolvoManager.OPEN_DECK) is not null, 60 * 60);
        Assert.True(dealt, "The deal did not end within a minute of game time.");
        Host.Enter();
    }

    public GameObject Find(string name) =>
        GameObject.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}'.");

    public static SocketIOEvent Event(string name, string json) => new(name, JsonValue.Parse(json));
}
