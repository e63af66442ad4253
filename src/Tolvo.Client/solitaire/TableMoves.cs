using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>
/// Moves made by pointing at a pile rather than touching its last card (drags, keys, hints):
/// the pile's last card or empty place is found, and the move goes through the same rules and
/// the same <see cref="UserInput.Stack"/> that touches use.
/// </summary>
public static class TableMoves
{
    /// <summary>The last card of a pile or foundation, or the place itself when it is empty.</summary>
    public static GameObject TopOf(GameObject place)
    {
        ArgumentNullException.ThrowIfNull(place);
        var node = place.transform;
        while (LastCard(node) is { } card)
        {
            node = card;
        }

        return node.gameObject;
    }

    /// <summary>The places cards can be moved to: the seven piles, then the four foundations.</summary>
    public static IEnumerable<GameObject> Places(Solitaire game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return [.. game.bottomPos, .. game.topPos];
    }

    /// <summary>Whether <paramref name="card"/> (with what lies on it) may go onto <paramref name="target"/>, a pile's last card or an empty place.</summary>
    public static bool IsLegal(UserInput input, GameObject card, GameObject target)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(target);
        var moving = card.GetComponent<Selectable>();
        if (moving is null || !moving.faceUp || target == card || target.transform.IsChildOf(card.transform))
        {
            return false;
        }

        if (target.CompareTag("Card"))
        {
            var onto = target.GetComponent<Selectable>();
            if (onto is null || !onto.faceUp || onto.inDeckPile)
            {
                return false;
            }

            var selected = input.slot1;
            input.slot1 = card;
            var fits = input.Stackable(target);
            input.slot1 = selected;
            return fits;
        }

        var empty = LastCard(target.transform) is null;
        return target.tag switch
        {
            "Bottom" => empty && moving.value == 13,
            "Top" => empty && moving.value == 1 && UserInput.HasNoChildren(card),
            _ => false,
        };
    }

    /// <summary>Moves <paramref name="card"/> onto <paramref name="target"/> when the rules allow; false (and nothing moved) otherwise.</summary>
    public static bool TryMove(UserInput input, GameObject card, GameObject target)
    {
        if (!IsLegal(input, card, target))
        {
            return false;
        }

        input.slot1 = card;
        input.Stack(target);
        return true;
    }

    /// <summary>Whether a card is the last card of a foundation (the only one that may come back down).</summary>
    public static bool IsFoundationTop(GameObject card) =>
        card.GetComponent<Selectable>() is { top: true } && UserInput.HasNoChildren(card);

    private static Transform? LastCard(Transform node)
    {
        for (var i = node.childCount - 1; i >= 0; i--)
        {
            var child = node.GetChild(i);
            if (child.gameObject.CompareTag("Card") && child.gameObject.exists)
            {
                return child;
            }
        }

        return null;
    }
}
