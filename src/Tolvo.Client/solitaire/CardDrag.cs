using System.Numerics;
using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>
/// Drag and drop on top of the touches of <see cref="UserInput"/>: a press that picked a card (or
/// the last card of a foundation) and then moves carries the card, with the cards on it, under
/// the pointer; let go over a pile that takes it, it moves there, anywhere else (the felt, the
/// buttons, outside the window) it glides back. A press without movement stays a touch.
/// </summary>
public sealed class CardDrag : Component
{
    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float threshold = 6f;

    public Solitaire solitaire = null!;

    public UserInput userInput = null!;

    public MoveHistory history = null!;

    public CardMotion motion = null!;

    private const float DragZ = -9f;

    private GameObject? held;
    private Vector2 pressedAt;
    private Vector3 grabOffset;
    private Vector3 restingAt;

    /// <summary>Whether a card is being carried now.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Puts a carried card back at once (a new deal, undo, leaving).</summary>
    public void Cancel()
    {
        if (IsDragging && GameObject.Exists(held))
        {
            held!.transform.position = restingAt;
        }

        held = null;
        IsDragging = false;
    }

    protected override void Update()
    {
        if (solitaire.isDealing || userInput.busy())
        {
            Cancel();
            return;
        }

        if (held is null)
        {
            if (Input.GetMouseButtonDown(0))
            {
                Pick();
            }

            return;
        }

        if (!GameObject.Exists(held))
        {
            held = null;
            IsDragging = false;
            return;
        }

        var pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0))
        {
            if (!IsDragging && Vector2.Distance(pointer, pressedAt) > threshold)
            {
                IsDragging = true;
                restingAt = motion.RestingPosition(held);
            }

            if (IsDragging && World(pointer) is { } world)
            {
                held.transform.position = new Vector3(world.X + grabOffset.X, world.Y + grabOffset.Y, DragZ);
            }

            return;
        }

        // Let go, in the window or outside it (a release the window never saw ends the drag too).
        if (IsDragging)
        {
            Drop(pointer);
        }

        held = null;
        IsDragging = false;
    }

    private void Pick()
    {
        if (Game.Current.UI.PointerOverUI || World(new Vector2(Input.mousePosition.X, Input.mousePosition.Y)) is not { } world)
        {
            return;
        }

        var hit = Physics2D.Raycast(new Vector2(world.X, world.Y), Vector2.Zero);
        var card = hit ? hit.collider!.gameObject : null;
        if (card is null || !card.CompareTag("Card") || card.GetComponent<Selectable>() is not { faceUp: true })
        {
            return;
        }

        // The touch has already been handled: only a card it picked, or a foundation's last card, can be carried.
        if (userInput.slot1 != card && !TableMoves.IsFoundationTop(card))
        {
            return;
        }

        held = card;
        pressedAt = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        grabOffset = card.transform.position - world;
    }

    private void Drop(Vector2 pointer)
    {
        var card = held!;
        var droppedAt = card.transform.position;
        var inWindow = pointer.X >= 0 && pointer.Y >= 0 && pointer.X <= Screen.width && pointer.Y <= Screen.height;
        var target = inWindow && !Game.Current.UI.PointerOverUI ? BestTarget(card) : null;
        card.transform.position = restingAt;
        userInput.clickCount = 0;
        if (target is not null)
        {
            history.dropped = (card.name, droppedAt);
            TableMoves.TryMove(userInput, card, target);
        }
        else
        {
            motion.Glide(card, droppedAt);
        }

        userInput.ClearSelection();
    }

    // Of the piles the card may go to, the one it covers most.
    private GameObject? BestTarget(GameObject card)
    {
        var bounds = card.GetComponent<SpriteRenderer>()!.bounds;
        GameObject? best = null;
        var bestArea = 0f;
        foreach (var place in TableMoves.Places(solitaire))
        {
            var target = TableMoves.TopOf(place);
            var area = Overlap(bounds, BoundsOf(target));
            if (area > bestArea && TableMoves.IsLegal(userInput, card, target))
            {
                best = target;
                bestArea = area;
            }
        }

        return best;
    }

    private static Rect BoundsOf(GameObject target) =>
        target.GetComponent<SpriteRenderer>()?.bounds ?? target.GetComponent<Collider2D>()!.bounds;

    private static float Overlap(Rect a, Rect b)
    {
        var width = Math.Min(a.xMax, b.xMax) - Math.Max(a.xMin, b.xMin);
        var height = Math.Min(a.yMax, b.yMax) - Math.Max(a.yMin, b.yMin);
        return width > 0 && height > 0 ? width * height : 0;
    }

    private static Vector3? World(Vector2 screen)
    {
        var camera = Camera.main;
        return camera?.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, -camera.transform.position.Z));
    }
}
