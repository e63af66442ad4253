using System.Collections;
using Project.Managers;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Json;
using Tolvo.Protocol;

namespace Project.Scenes;

/// <summary>
/// Plays the demo table: loads the "Game" scene, deals it from a made-up start payload and takes
/// it to its <see cref="stage"/>. Pressing ready or play again at the table is answered as the
/// server would (everyone ready and play starts; a new game is dealt).
/// </summary>
public sealed class TableDemoDriver : Component
{
    public int players = 4;
    public TableDemoStage stage;

    private TolvoManager? table;
    private TableDemoLink? link;

    protected override void Awake()
    {
        link = new TableDemoLink(this);
        ServerLink.Use(link);
        SceneManager.LoadSceneAsync(SceneList.GAME, LoadSceneMode.Additive);
        StartCoroutine(Run());
    }

    internal void OnSent(string eventName)
    {
        if (table is null)
        {
            return;
        }

        switch (eventName)
        {
            case "cardsSeenReadyPlay" when stage == TableDemoStage.Ready:
                // The last player is still looking.
                StartCoroutine(Ready(players - 1, startPlay: false));
                break;
            case "cardsSeenReadyPlay":
                StartCoroutine(Ready(players, startPlay: true));
                break;
            case "playAgain" when stage == TableDemoStage.Again:
                // The others have still to decide.
                break;
            case "playAgain":
                table.OnGameStarted(TableDemo.StartPayload(players, restart: 1));
                break;
        }
    }

    private IEnumerator Run()
    {
        yield return new WaitUntil(() => (table = FindObjectOfType<TolvoManager>()) is not null);
        var manager = table!;
        manager.OnGameStarted(TableDemo.StartPayload(players, restart: 0));
        yield return new WaitUntil(() => !manager.IsDealing);
        if (stage == TableDemoStage.Dealt)
        {
            yield break;
        }

        // The others take a moment to look; the last of them is still looking in the ready stage.
        var clock = FindObjectOfType<TurnClockView>();
        clock?.OnTurnClock(TableDemo.TurnClock(-1, 30));
        yield return new WaitForSeconds(0.6f);
        if (stage == TableDemoStage.Ready)
        {
            manager.OnCardsSeenReadyToPlay();
            yield break;
        }

        yield return StartCoroutine(Ready(players, startPlay: true));
        clock?.OnTurnClock(TableDemo.TurnClock(TableDemo.OwnSeat, 32));
        yield return new WaitForSeconds(0.8f);
        switch (stage)
        {
            case TableDemoStage.Drawn when manager.cardManager is { } selection && manager.closedDeckCard is { } drawable:
                StartCoroutine(selection.card(drawable));
                break;
            case TableDemoStage.Looking:
                var mover = (TableDemo.OwnSeat + 1) % players;
                manager.NextTurn(mover, manager.gameStartData.playerIndex);
                SeatMarkers(manager, false);
                manager.NextTurn(mover, manager.gameStartData.playerIndex);
                manager.OnPlayerMove(TableDemo.Draw(mover));
                // The mover is in the last seconds of the turn, and the seat after it is away.
                clock?.OnTurnClock(TableDemo.TurnClock(mover, 11));
                clock?.OnPlayerAway(TableDemo.Away((mover + 1) % players));
                break;
            case TableDemoStage.Called:
                var caller = (TableDemo.OwnSeat + 2) % players;
                TolvoManager.tolvoIndex = caller;
                manager.TolvoModeAnimation();
                SeatMarkers(manager, false);
                manager.NextTurn((caller + 1) % players, manager.gameStartData.playerIndex);
                break;
            case TableDemoStage.Offline:
                link!.IsConnected = false;
                break;
            case TableDemoStage.Confirm:
                manager.callConfirm?.Ask();
                break;
            case TableDemoStage.History:
                StartCoroutine(OthersPlay(manager));
                break;
            case TableDemoStage.Reveal or TableDemoStage.Scores or TableDemoStage.Again:
                // The game ends on the turn of the player after the caller.
                TolvoManager.tolvoIndex = (TableDemo.OwnSeat + 1) % players;
                manager.TolvoModeAnimation();
                SeatMarkers(manager, false);
                manager.tolvoButton?.SetActive(false);
                BurnEmptySlots(manager);
                manager.OnGameEnd(TableDemo.GameEnd(players));
                break;
            case TableDemoStage.Quit:
                manager.OnBackButton();
                break;
        }

        if (stage == TableDemoStage.Again)
        {
            yield return new WaitUntil(() => manager.gameOver is { activeSelf: true });
            manager.OnPlayAgain();
        }
    }

    /// <summary>The others play a few moves, then the history is opened.</summary>
    private IEnumerator OthersPlay(TolvoManager manager)
    {
        var own = TableDemo.OwnSeat;
        var next = (own + 1) % players;
        var after = (own + 2) % players;
        SeatMarkers(manager, false);
        manager.NextTurn(next, manager.gameStartData.playerIndex);
        manager.OnPlayerMove(TableDemo.Move(next, "1", next, false, 22, 31));
        manager.OnPlayerMove(TableDemo.Move(next, "12", after, true, 22, 27));
        manager.OnPlayerMove(TableDemo.Move(after, "0", after, false, 22, 27));
        manager.OnPlayerMove(TableDemo.Move(after, "0x", after, false, 5, 22));
        yield return new WaitForSeconds(9);
        GameObject.Find("HistoryButton")?.GetComponent<Tolvo.Engine.UI.Button>()?.onClick.Invoke();
    }

    /// <summary>The ready signals of the first <paramref name="seats"/> seats, a little apart, then (as the server does once all are in) the start of play.</summary>
    private IEnumerator Ready(int seats, bool startPlay)
    {
        var manager = table!;
        for (var seat = 0; seat < seats; seat++)
        {
            manager.PlayerCardsSeenReadyPlay(TableDemo.SeatEvent("cardsSeenReadyPlay", seat));
            FindObjectOfType<TurnClockView>()?.OnCardsSeen(TableDemo.SeatEvent("cardsSeenReadyPlay", seat));
            yield return new WaitForSeconds(0.15f);
        }

        if (startPlay)
        {
            manager.OnStartPlay(new SocketIOEvent(Events.StartPlay, JsonValue.Parse("{}")));
        }
    }

    /// <summary>Takes away the card objects of the slots the game's end names empty, as burns would have.</summary>
    private void BurnEmptySlots(TolvoManager manager)
    {
        var end = TableDemo.GameEnd(players);
        for (var local = 0; local < manager.playerZones.Count; local++)
        {
            var cards = end.allPlayersCards[manager.ServerSeat(local)];
            for (var slot = 0; slot < cards.Length; slot++)
            {
                if (cards[slot] == 0 && manager.SlotCard(local, slot) is { } card)
                {
                    Destroy(card.gameObject);
                }
            }
        }
    }

    private static void SeatMarkers(TolvoManager manager, bool shown)
    {
        foreach (var zone in manager.playerZones)
        {
            zone.GetChild(4).gameObject.SetActive(shown);
        }
    }
}
