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

    /// <summary>Starts a game from <paramref name="payload"/> and steps until the deal has ended and the ready phase begun.</summary>
    public void Deal(string payload)
    {
        StartDeal(payload);
        FinishDeal();
    }

    /// <summary>Steps until the deal under way has ended.</summary>
    public void FinishDeal()
    {
        Host.Enter();
        var table = Table;
        var dealt = Host.RunUntil(() => !table.IsDealing, 60 * 60);
        Assert.True(dealt, "The deal did not end within a minute of game time.");
        Host.Enter();
    }

    /// <summary>Starts a game from <paramref name="payload"/> and returns while it is being dealt.</summary>
    public void StartDeal(string payload)
    {
        Host.Enter();
        Table.OnGameStarted(Event("startGame", payload));
    }

    /// <summary>Deals a table and lets the local player's two starting cards finish turning over.</summary>
    public void DealAndLook(string payload)
    {
        Deal(payload);
        Host.RunFor(1);
        Host.Enter();
    }

    /// <summary>Deals a table, starts play as the server does once everyone is ready, and lets the starting cards turn back.</summary>
    public void DealAndPlay(string payload)
    {
        Deal(payload);
        Table.OnStartPlay(Event("startPlay", "{}"));
        Host.RunFor(1);
        Host.Enter();
    }

    /// <summary>The zone of a local seat.</summary>
    public Transform Zone(int localSeat) => Table.playerZones[localSeat];

    /// <summary>Whether the seat marker of a local seat is shown.</summary>
    public bool MarkerShown(int localSeat) => Zone(localSeat).GetChild(4).gameObject.activeSelf;

    /// <summary>The sprite a card lying in a slot shows now.</summary>
    public Tolvo.Engine.Graphics.Sprite? SpriteIn(int localSeat, int slot) =>
        Table.SlotCard(localSeat, slot)!.GetComponent<SpriteRenderer>()!.sprite;

    /// <summary>A scene loader that knows the "Game" scene as loaded, as it is after the lobby switched to it.</summary>
    public SceneManagementManager Loader()
    {
        Host.Enter();
        var loader = new GameObject("SceneManagementManager").AddComponent<SceneManagementManager>();
        loader.currentlyLoadedScenes.Add(SceneList.GAME);
        return loader;
    }

    public GameObject Find(string name) =>
        GameObject.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}'.");

    /// <summary>The last move of a game as the replay hands it over: totals by seat, every seat's cards, the winners.</summary>
    public static PlayerMove GameEnd(int[] totals, int[][]? cards = null, params int[] winners)
    {
        var move = new PlayerMove { gameEnd = true, move = "0x" };
        move.finalTotals.AddRange(totals);
        move.allPlayersCards.AddRange(cards ?? [.. totals.Select(_ => new[] { 1, 2, 3, 4 })]);
        move.winners.AddRange(winners);
        return move;
    }

    /// <summary>A seat's event, such as "cardsSeenReadyPlay".</summary>
    public static SocketIOEvent SeatEvent(string name, int seat) => Event(name, "{\"index\":" + seat + "}");

    public static SocketIOEvent Event(string name, string json) => new(name, JsonValue.Parse(json));
}
