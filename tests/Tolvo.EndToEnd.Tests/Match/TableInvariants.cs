using System.Globalization;
using Project.Managers;
using Tolvo.EndToEnd.Tests.Menu;
using Tolvo.Engine;

namespace Tolvo.EndToEnd.Tests.Match;

/// <summary>
/// What must hold on every player's table between steps: each card in its place under its
/// place's name, the own tag on the own cards alone, one open card, no card left lying loose,
/// and a "my turn" that the server agrees with.
/// </summary>
internal static class TableInvariants
{
    /// <summary>Every rule the table breaks now, each as one line; empty when it is sound.</summary>
    /// <param name="serverTurn">The seat the server has on turn during play; null outside play.</param>
    public static List<string> Broken(TestClient client, int? serverTurn)
    {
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

        return broken;
    }

    private static bool IsCardName(string name) => name.Length == 3 && name.All(char.IsAsciiDigit);

    private static string Names(Transform place) => string.Join(",", Enumerable.Range(0, place.childCount).Select(c => place.GetChild(c).gameObject.name));
}
