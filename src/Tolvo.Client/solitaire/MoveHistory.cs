using System.Numerics;
using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>
/// Keeps every position of the game under way, for undo and redo without limit. It looks at the
/// table at the end of each frame: a newly bared face-down card is turned over, and whatever
/// changed since the last position (a move by touch, drag or key, a stock touch, the turn that
/// goes with it) becomes one step. Each step is scored here, so undo takes its points back.
/// </summary>
public sealed class MoveHistory : Component
{
    public Solitaire solitaire = null!;

    public UserInput userInput = null!;

    public CardMotion motion = null!;

    /// <summary>The scoring and draw of the game under way; set before each deal.</summary>
    public ScoringMode scoring = ScoringMode.Standard;

    /// <summary>A card let go by a drag in this frame, and where: its glide starts there, not where it was picked up.</summary>
    public (string Name, Vector3 At)? dropped;

    private readonly List<TableSnapshot> undo = [];
    private readonly List<TableSnapshot> redo = [];
    private bool waitingForDeal = true;

    /// <summary>The position now; null while a deal is being laid out.</summary>
    public TableSnapshot? Current { get; private set; }

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    /// <summary>Raised when a deal has been laid out and the first position kept.</summary>
    public event Action? Dealt;

    /// <summary>Raised after each new step (not after undo or redo).</summary>
    public event Action? Stepped;

    /// <summary>Starts over for a new deal: the positions of the old game are dropped.</summary>
    public void BeginDeal()
    {
        undo.Clear();
        redo.Clear();
        Current = null;
        waitingForDeal = true;
    }

    /// <summary>Goes back one step; false when there is none.</summary>
    public bool Undo() => Step(undo, redo);

    /// <summary>Goes forward again one undone step; false when there is none.</summary>
    public bool Redo() => Step(redo, undo);

    /// <summary>Puts the game back to its deal, in one go.</summary>
    public void UndoAll()
    {
        while (Undo())
        {
        }
    }

    protected override void LateUpdate()
    {
        if (solitaire.isDealing)
        {
            waitingForDeal = true;
            return;
        }

        if (waitingForDeal || Current is null)
        {
            waitingForDeal = false;
            Current = TableSnapshot.Take(solitaire, motion.RestingPosition);
            Current.Score = ScoreRules.StartScore(scoring);
            Dealt?.Invoke();
            return;
        }

        TurnBaredCards();
        var signature = TableSnapshot.Take(solitaire).Signature;
        if (signature == Current.Signature)
        {
            return;
        }

        var before = Current;
        var after = TableSnapshot.Take(solitaire, motion.RestingPosition);
        var restacked = after.PutAside == 0 && before.PutAside > 0 && after.StockLeft > 0 && solitaire.deckLocation == 0;
        after.Restacks = before.Restacks + (restacked ? 1 : 0);
        after.Score = before.Score + ScoreRules.Delta(scoring, solitaire.drawCount, before, after, restacked);
        after.Moves = before.Moves + 1;
        undo.Add(before);
        redo.Clear();
        Current = after;
        GlideMoved(before);
        Stepped?.Invoke();
    }

    private bool Step(List<TableSnapshot> from, List<TableSnapshot> to)
    {
        if (from.Count == 0 || Current is null || solitaire.isDealing)
        {
            return false;
        }

        motion.Finish();
        var leaving = Current;
        Current = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(leaving);
        Current.Restore(solitaire);
        userInput.ClearSelection();
        GlideMoved(leaving);
        return true;
    }

    // A card bared by a move turns over by itself, as part of the same step.
    private void TurnBaredCards()
    {
        foreach (var pile in solitaire.bottoms)
        {
            if (pile.Count == 0)
            {
                continue;
            }

            var last = GameObject.Find(pile[^1]);
            if (last?.GetComponent<Selectable>() is { faceUp: false } card && UserInput.HasNoChildren(last))
            {
                card.faceUp = true;
            }
        }
    }

    // Every card that moved on its own (not only with the card under it) glides from where it was.
    private void GlideMoved(TableSnapshot before)
    {
        var was = before.Cards.ToDictionary(c => c.Name);
        var now = Current!.Cards.ToDictionary(c => c.Name);
        foreach (var card in Current.Cards)
        {
            if (!was.TryGetValue(card.Name, out var old) || old.Position == card.Position)
            {
                continue;
            }

            var followsParent = now.TryGetValue(card.Parent, out var parent) && was.TryGetValue(card.Parent, out var parentBefore)
                && old.Parent == card.Parent && Vector3.Distance(parent.Position - parentBefore.Position, card.Position - old.Position) < 0.001f;
            if (!followsParent && GameObject.Find(card.Name) is { } cardObject)
            {
                motion.Glide(cardObject, dropped is { } drop && drop.Name == card.Name ? drop.At : old.Position);
            }
        }

        dropped = null;
    }
}
