/*
 * Solves one fixed deal, replays the solution through the game's own input component, and takes
 * screenshots of the ending. Walk loads the scene, feeds the solver's moves to Play with a short
 * stretch of game time after each, and stops as soon as the automatic finish can take over. The
 * scene and the solver must be given the same deal number, or the moves would not fit the table.
 */
using SolitaireGame;
using Project.Scenes;
using Tolvo.Engine;

namespace Tolvo.Bench;

/// <summary>Plays numbered deal 4 to its end with the solver's moves and shoots the finish, the cascade and the win box.</summary>
internal static class SolitaireWinShots
{
    public static void Walk(ScreenShots.Shooter shots)
    {
        var game = shots.NewGame();
        SolitaireScene.Register(game.Scenes, () => DealNumbers.Generator(4));
        game.Scenes.LoadNow(SolitaireScene.Name);
        shots.Steps(game, 2);
        var solitaire = Component.FindObjectOfType<Solitaire>()!;
        var input = Component.FindObjectOfType<UserInput>()!;
        var finisher = Component.FindObjectOfType<AutoComplete>()!;
        var session = Component.FindObjectOfType<SolitaireSession>()!;
        // A budget in nodes rather than time keeps the search from depending on the machine's
        // speed.
        foreach (var move in SolitaireSolver.Solve(SolverPosition.Dealt(DealNumbers.Pack(4), 3), SolverBudget.Nodes(10_000)).Moves)
        {
            if (finisher.IsRunning || finisher.CanFinish() || session.IsWon)
            {
                break;
            }

            Play(solitaire, input, move);
            shots.Steps(game, 0.2);
        }

        shots.Shoot(game, "solitaire-finishing", 0.3);
        // At most 600 steps of 1/60, ten seconds of game time; the shots follow even if no win
        // came.
        for (var i = 0; i < 600 && !session.IsWon; i++)
        {
            shots.Steps(game, 1 / 60.0);
        }

        shots.Shoot(game, "solitaire-cascade", 1.2);
        shots.Shoot(game, "solitaire-win", 4);
    }

    /// <summary>
    /// Finds the card's object by the name the solver's card maps to, so that object must exist for
    /// moves other than Turn.
    /// </summary>
    private static void Play(Solitaire solitaire, UserInput input, SolverMove move)
    {
        var card = GameObject.Find(SolverCard.Name(move.Card));
        switch (move.Kind)
        {
            case SolverMoveKind.Turn:
                input.Deck();
                break;
            case SolverMoveKind.ToFoundation:
                input.AutoStack(card!);
                break;
            default:
                TableMoves.TryMove(input, card!, TableMoves.TopOf(solitaire.bottomPos[move.To]));
                break;
        }

        input.ClearSelection();
    }
}
