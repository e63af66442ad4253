using System.Globalization;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>The table without a player who left: the leaver's zone gone, the seats above moved down, and every card name kept current.</summary>
public sealed partial class TolvoManager
{
    /// <summary>The tint of a leaver's zone: 200/255 grey.</summary>
    public static readonly Color LeaverTint = new(0.78431374f, 0.78431374f, 0.78431374f, 1);

    /// <summary>Removes the leaver's zone and renumbers every seat above it, with its cards.</summary>
    private void RemoveSeat(int leaver, int newIndex, int turnPointer)
    {
        Toast.Show(this, toastTemplate, "", Toast.DURATION);
        ForgetLeaversCards(leaver);
        var oldCount = gameStartData.noOfPlayers;
        var newCount = oldCount - 1;
        gameStartData.playerIndex = newIndex;
        gameStartData.playerNames = [.. gameStartData.playerNames.Where((_, seat) => seat != leaver)];
        var renames = new List<(GameObject Card, string Name)>();
        var leaverSeat = -1;
        for (var g = 0; g < playerZones.Count; g++)
        {
            var zone = playerZones[g];
            if (!int.TryParse(zone.gameObject.name, NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            {
                continue;
            }

            if (h == leaver)
            {
                var tint = zone.GetComponent<SpriteRenderer>();
                if (tint is not null)
                {
                    tint.color = LeaverTint;
                }

                Destroy(zone.gameObject);
                leaverSeat = g;
                continue;
            }

            var seat = h > leaver ? h - 1 : h;
            if (h > leaver)
            {
                zone.gameObject.name = seat.ToString(CultureInfo.InvariantCulture);
                SeatMarker(zone).SetActive(false);
            }

            // Seats below the leaver keep their number but may move to another local seat.
            CollectRenames(h, g, seat, PlayerLocalIndex(seat, newCount), renames);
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
            playerZones.RemoveAt(leaverSeat);
        }

        gameStartData.noOfPlayers = newCount;
        gameStartData.turnPointer = turnPointer;
        whoseTurn = Renumbered(whoseTurn, leaver);
        // A caller who leaves takes the call along; their number now belongs to another player.
        tolvoIndex = tolvoIndex == leaver ? -1 : Renumbered(tolvoIndex, leaver);
        RenumberConnectionMarks(leaver);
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
            if (GameObject.Find(CardName(oldSeat, slot, oldLocal)) is { } card)
            {
                renames.Add((card, CardName(seat, slot, local)));
            }
        }
    }

    /// <summary>The card selection names cards too; a selection under way keeps pointing at the same cards.</summary>
    private void RenameSelected(Dictionary<string, string> renamed)
    {
        if (renamed.Count == 0 || Selection is not { } selection)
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
        if (Selection is not { } selection)
        {
            return;
        }

        var owner = leaver.ToString(CultureInfo.InvariantCulture);
        bool Leaving(string name) => name.StartsWith(owner, StringComparison.Ordinal);
        var code = CardManager.moveCode;
        var lookAtLeaver = (selection.alreadyRequested == 1 || hasPower == SEEN_KING_POWER) &&
            (code.StartsWith("0x2x", StringComparison.Ordinal) || code.StartsWith("0x4x", StringComparison.Ordinal)) &&
            code.Length >= 6 && code[4] == owner[0];
        selection.exchangeCardsSelected.RemoveAll(Leaving);
        selection.selectedCardObjects.RemoveAll(card => !GameObject.Exists(card) || (card.CompareTag(OTHERS_CARD) && Leaving(card.name)));
        if (!lookAtLeaver)
        {
            return;
        }

        var power = hasPower == SEEN_KING_POWER ? KING_POWER : hasPower;
        selection.GiveLookBack();
        GrantPower(power);
        CardManager.SetRefuseLabel(powerUI, CardManager.SKIP_LABEL);
    }

    /// <summary>A server seat after <paramref name="leaver"/> has gone; the leaver's own number and −1 stay.</summary>
    private static int Renumbered(int seat, int leaver) => seat > leaver ? seat - 1 : seat;
}
