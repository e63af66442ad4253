using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>
/// Finds the next move of a winning line from the position under way, or says that no line wins,
/// and names it on the table. When the search cannot decide within its budget, it offers the most
/// promising legal move.
/// </summary>
public static class HintFinder
{
    public const string NO_WIN = "This game can no longer be won.";

    public const string NO_MOVES = "No moves left.";

    /// <summary>
    /// The solver's verdict on a position and the move it suggests (none when lost or stuck). It
    /// touches nothing but the position, so it may run away from the frame thread.
    /// </summary>
    public static (SolverOutcome Outcome, SolverMove? Move) Search(SolverPosition position, SolverBudget budget, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(position);
        var result = SolitaireSolver.Solve(position, budget, cancel);
        var move = result.Outcome switch
        {
            SolverOutcome.Won => result.Moves.Count > 0 ? result.Moves[0] : (SolverMove?)null,
            SolverOutcome.Lost => null,
            _ => FirstLegal(position),
        };
        return (result.Outcome, move);
    }

    /// <summary>The card and target objects of a solver move on this table.</summary>
    public static Hint ToHint(Solitaire game, SolverMove move)
    {
        ArgumentNullException.ThrowIfNull(game);
        var name = SolverCard.Name(move.Card);
        switch (move.Kind)
        {
            case SolverMoveKind.Turn:
                return new Hint(null, game.deckButton, "Turn over the stock.");
            case SolverMoveKind.ToFoundation:
                return new Hint(GameObject.Find(name), TableMoves.TopOf(FoundationFor(game, move.Card)), $"Move {Spoken(name)} up to its foundation.");
            default:
                var target = TableMoves.TopOf(game.bottomPos[move.To]);
                var onto = target.CompareTag("Card") ? Spoken(target.name) : "the empty pile";
                return new Hint(GameObject.Find(name), target, $"Move {Spoken(name)} onto {onto}.");
        }
    }

    /// <summary>The foundation place that holds a card's suit, or the first empty one.</summary>
    public static GameObject FoundationFor(Solitaire game, byte card)
    {
        ArgumentNullException.ThrowIfNull(game);
        var suit = Solitaire.suits[SolverCard.Suit(card)];
        return game.topPos.FirstOrDefault(p => p.GetComponent<Selectable>()!.suit == suit)
            ?? game.topPos.First(p => p.GetComponent<Selectable>()!.value == 0);
    }

    /// <summary>A card name as a player reads it: "7♥", "Q♠".</summary>
    public static string Spoken(string cardName)
    {
        ArgumentException.ThrowIfNullOrEmpty(cardName);
        var suit = cardName[0] switch
        {
            'C' => "♣",
            'D' => "♦",
            'H' => "♥",
            _ => "♠",
        };
        return cardName[1..] + suit;
    }

    private static SolverMove? FirstLegal(SolverPosition position)
    {
        var moves = new List<SolverMove>();
        SolverMoves.Generate(position, moves);
        return moves.Count > 0 ? moves[0] : null;
    }
}
