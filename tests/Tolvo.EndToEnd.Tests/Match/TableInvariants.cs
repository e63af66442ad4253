using System.Globalization;
using Project.Managers;
using Project.Networking;
using Tolvo.EndToEnd.Tests.Menu;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;

namespace Tolvo.EndToEnd.Tests.Match;

/// <summary>
/// What must hold on every player's table between steps: each card in its place under its
/// place's name, the own tag on the own cards alone, one open card, no card left lying loose,
/// a "my turn" that the server agrees with, a model whose every known card, open card, turn and
/// caller are the server's, and, once the replays have caught up, every face on show the card the
/// server has in that place.
/// </summary>
internal static class TableInvariants
{
    /// <summary>Every rule the table breaks now, each as one line; empty when it is sound.</summary>
    /// <param name="server">The server's match now; null when it has none.</param>
    public static List<string> Broken(TestClient client, ServerMatchView? server)
    {
        int? serverTurn = server is { InPlay: true } ? server.Turn : null;
        var broken = new List<string>();
        var table = client.Manager();
        client.Host.Enter();
        if (table is null || table.IsDealing || table.playerZones.Count == 0)
        {
            return broken;
        }

        var placed = new HashSet<GameObject>();
        for (var local = 0; local < table.playerZones.Count; local++)
        {
            var zone = table.playerZones[local];
            for (var slot = 0; slot < 4; slot++)
            {
                var place = zone.GetChild(slot);
                if (place.childCount > 1)
                {
                    broken.Add($"zone {zone.gameObject.name} slot {slot} holds {place.childCount} cards: {Names(place)}");
                }

                for (var c = 0; c < place.childCount; c++)
                {
                    var card = place.GetChild(c).gameObject;
                    placed.Add(card);
                    var expected = zone.gameObject.name + slot.ToString(CultureInfo.InvariantCulture) + local.ToString(CultureInfo.InvariantCulture);
                    var tag = local == 0 ? TolvoManager.OWN_CARD : TolvoManager.OTHERS_CARD;
                    if (card.name != expected || !card.CompareTag(tag))
                    {
                        broken.Add($"zone {zone.gameObject.name} slot {slot} holds '{card.name}' tagged {card.tag}, not '{expected}' tagged {tag}");
                    }
                }
            }
        }

        foreach (var own in GameObject.FindGameObjectsWithTag(TolvoManager.OWN_CARD).Where(card => !placed.Contains(card)))
        {
            broken.Add($"'{own.name}' is tagged {TolvoManager.OWN_CARD} outside the own zone");
        }

        var open = GameObject.FindGameObjectsWithTag(TolvoManager.OPEN_DECK).Where(card => card.name == TolvoManager.OPEN_DECK).ToList();
        if (open.Count != 1)
        {
            // Which of them the table takes for its open card, and where each lies, tell how it came about.
            var where = open.Select(card => $"{(card == table.openDeck ? "the table's" : "another")} at ({card.transform.position.X:0.00}, {card.transform.position.Y:0.00})");
            broken.Add($"{open.Count} open cards on top: {string.Join("; ", where)}");
        }

        foreach (var scene in client.Host.Game.Scenes.Loaded)
        {
            foreach (var loose in scene.GetRootGameObjects().Where(root => root.activeInHierarchy && IsCardName(root.name)))
            {
                broken.Add($"card '{loose.name}' lies loose, tagged {loose.tag}");
            }
        }

        var seat = table.gameStartData.playerIndex;
        if (serverTurn is { } turn && TolvoManager.whoseTurn == seat && CardManager.playerTurnLocal && CardManager.moveCode.Length == 0 && turn != seat)
        {
            broken.Add($"shows seat {seat} on turn, the server has seat {turn}");
        }

        // While the line is down the server hears nothing and says nothing: the table cannot agree
        // with it until the restore that follows the reconnection has rebuilt it.
        if (server is not null && ServerLink.Find() is { IsConnected: true } && table.Model.CardsKnown)
        {
            ModelAgrees(table.Model, server, broken);

            // The scene shows the moves one after the other: after a call the last turns come at
            // once and take longer to show than any tolerance, so faces count once it has caught up.
            if (table.Sequencer.StateAt(Time.time) == SequencerState.Idle)
            {
                FacesAgree(table, server, broken);
            }
        }

        return broken;
    }

    /// <summary>The model against the server's match: seats, every card the model knows or counts, the open card, turn and caller.</summary>
    internal static void ModelAgrees(TableModel model, ServerMatchView server, List<string> broken)
    {
        if (model.Phase == TablePhase.NoTable || server.Phase is "NotStarted" or "Abandoned")
        {
            return;
        }

        if (model.SeatCount != server.Hands.Count)
        {
            broken.Add($"model seats {model.SeatCount} players, the server {server.Hands.Count}");
            return;
        }

        for (var seat = 0; seat < model.SeatCount; seat++)
        {
            for (var slot = 0; slot < TableModel.SLOTS; slot++)
            {
                var known = model.Card(seat, slot);
                var actual = server.Hands[seat][slot];
                if ((known > 0 && known != actual) || (known == TableModel.EMPTY) != (actual == 0))
                {
                    broken.Add($"model holds {Card(known)} at seat {seat} slot {slot}, the server {Card(actual)}");
                }
            }
        }

        if (model.OpenTop != server.OpenTop)
        {
            broken.Add($"model's open card is {model.OpenTop}, the server's {server.OpenTop}");
        }

        if (server.InPlay && model.Phase is TablePhase.Play or TablePhase.Called && (model.Turn != server.Turn || model.Caller != server.Caller))
        {
            broken.Add($"model has seat {model.Turn} on turn and caller {model.Caller}, the server seat {server.Turn} and caller {server.Caller}");
        }
    }

    /// <summary>Every face on show, in a slot or on the open pile, is the card the server has there.</summary>
    private static void FacesAgree(TolvoManager table, ServerMatchView server, List<string> broken)
    {
        foreach (var zone in table.playerZones)
        {
            if (!int.TryParse(zone.gameObject.name, NumberStyles.None, CultureInfo.InvariantCulture, out var seat) || seat >= server.Hands.Count)
            {
                continue;
            }

            for (var slot = 0; slot < TableModel.SLOTS; slot++)
            {
                var place = zone.GetChild(slot);
                for (var c = 0; c < place.childCount; c++)
                {
                    var shown = FaceShown(table, place.GetChild(c).gameObject);
                    if (shown > 0 && shown != server.Hands[seat][slot])
                    {
                        broken.Add($"seat {seat} slot {slot} shows card {shown}, the server has {Card(server.Hands[seat][slot])}");
                    }
                }
            }
        }

        if (table.openDeck is { } open && GameObject.Exists(open) && FaceShown(table, open) is var top && top > 0 && top != server.OpenTop)
        {
            broken.Add($"the open card shows {top}, the server's is {server.OpenTop}");
        }
    }

    /// <summary>The card number whose face <paramref name="card"/> shows; 0 for a back or no face.</summary>
    private static int FaceShown(TolvoManager table, GameObject card) =>
        card.GetComponent<SpriteRenderer>()?.sprite is { } sprite && sprite != table.cardBack ? Array.IndexOf(table.cardFaces, sprite) + 1 : 0;

    private static string Card(int number) => number switch
    {
        TableModel.UNKNOWN => "an unseen card",
        TableModel.EMPTY => "nothing",
        _ => "card " + number.ToString(CultureInfo.InvariantCulture),
    };

    private static bool IsCardName(string name) => name.Length == 3 && name.All(char.IsAsciiDigit);

    private static string Names(Transform place) => string.Join(",", Enumerable.Range(0, place.childCount).Select(c => place.GetChild(c).gameObject.name));
}
