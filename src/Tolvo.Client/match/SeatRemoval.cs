using System.Globalization;
using Project.Utility;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>The table without a player who left: the leaver's zone gone, the seats above moved down, and every card name kept current.</summary>
internal sealed class SeatRemoval(TolvoManager table)
{
    /// <summary>Removes the leaver's zone and renumbers every seat above it, with its cards.</summary>
    public void Remove(int leaver, int newIndex, int turnPointer)
    {
        Toast.Show(table, table.toastTemplate, "", Toast.DURATION);
        ForgetLeaversCards(leaver);
        table.Shown.RemoveSeat(leaver, newIndex, turnPointer);
        var renames = new List<(GameObject Card, string Name)>();
        var leaverSeat = -1;
        for (var g = 0; g < table.playerZones.Count; g++)
        {
            var zone = table.playerZones[g];
            if (!int.TryParse(zone.gameObject.name, NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            {
                continue;
            }

            if (h == leaver)
            {
                var tint = zone.GetComponent<SpriteRenderer>();
                if (tint is not null)
                {
                    tint.color = TolvoManager.LeaverTint;
                }

                Component.Destroy(zone.gameObject);
                leaverSeat = g;
                continue;
            }

            var seat = h > leaver ? h - 1 : h;
            if (h > leaver)
            {
                zone.gameObject.name = seat.ToString(CultureInfo.InvariantCulture);
                TolvoManager.SeatMarker(zone).SetActive(false);
            }

            // Seats below the leaver keep their number but may move to another local seat.
            CollectRenames(h, g, seat, table.PlayerLocalIndex(seat), renames);
        }

        // Every card is found under its old name before any is renamed: a new name can be another card's old one.
        var renamed = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (card, name) in renames)
        {
            renamed[card.name] = name;
            card.name = name;
        }

        if (leaverSeat >= 0)
        {
            table.playerZones.RemoveAt(leaverSeat);
        }

        TolvoManager.whoseTurn = Renumbered(TolvoManager.whoseTurn, leaver);
        // A caller who leaves takes the call along; their number now belongs to another player.
        TolvoManager.tolvoIndex = TolvoManager.tolvoIndex == leaver ? -1 : Renumbered(TolvoManager.tolvoIndex, leaver);
        table.Marks.Renumber(leaver);
        RenameSelected(renamed);
    }

    /// <summary>Lists the cards of one seat whose name changes: the seat's number or its local seat moved.</summary>
    private static void CollectRenames(int oldSeat, int oldLocal, int seat, int local, List<(GameObject Card, string Name)> renames)
    {
        if (oldSeat == seat && oldLocal == local)
        {
            return;
        }

        for (var slot = 0; slot < 4; slot++)
        {
            if (GameObject.Find(TolvoManager.CardName(oldSeat, slot, oldLocal)) is { } card)
            {
                renames.Add((card, TolvoManager.CardName(seat, slot, local)));
            }
        }
    }

    /// <summary>The card selection names cards too; a selection under way keeps pointing at the same cards.</summary>
    private void RenameSelected(Dictionary<string, string> renamed)
    {
        if (renamed.Count == 0 || table.Selection is not { } selection)
        {
            return;
        }

        foreach (var names in new[] { selection.ownCardsSelected, selection.exchangeCardsSelected })
        {
            for (var i = 0; i < names.Count; i++)
            {
                if (renamed.TryGetValue(names[i], out var current))
                {
                    names[i] = current;
                }
            }
        }
    }

    /// <summary>
    /// The local player's power use loses the cards that left with their owner. A look asked for at
    /// one (its answer is not coming now), or a black-king look made at one, is forgotten and the
    /// power is there to use again, as the server has it.
    /// </summary>
    private void ForgetLeaversCards(int leaver)
    {
        if (table.Selection is not { } selection)
        {
            return;
        }

        var owner = leaver.ToString(CultureInfo.InvariantCulture);
        bool Leaving(string name) => name.StartsWith(owner, StringComparison.Ordinal);
        var code = CardManager.moveCode;
        var lookAtLeaver = (selection.alreadyRequested == 1 || TolvoManager.hasPower == TolvoManager.SEEN_KING_POWER) &&
            (code.StartsWith("0x2x", StringComparison.Ordinal) || code.StartsWith("0x4x", StringComparison.Ordinal)) &&
            code.Length >= 6 && code[4] == owner[0];
        selection.exchangeCardsSelected.RemoveAll(Leaving);
        selection.selectedCardObjects.RemoveAll(card => !GameObject.Exists(card) || (card.CompareTag(TolvoManager.OTHERS_CARD) && Leaving(card.name)));
        if (!lookAtLeaver)
        {
            return;
        }

        var power = TolvoManager.hasPower == TolvoManager.SEEN_KING_POWER ? TolvoManager.KING_POWER : TolvoManager.hasPower;
        selection.GiveLookBack();
        table.GrantPower(power);
        CardManager.SetRefuseLabel(table.powerUI, CardManager.SKIP_LABEL);
    }

    private static int Renumbered(int seat, int leaver) => ShownTable.Renumbered(seat, leaver);
}
