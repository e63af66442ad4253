using System.Collections;
using Project.Networking;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>The flow of a match: the ready phase, the turns, the reshuffle, the game end and the score table, play again and leaving.</summary>
public sealed partial class TolvoManager
{
    /// <summary>The ready button.</summary>
    public void OnCardsSeenReadyToPlay() { }

    /// <summary>"cardsSeenReadyPlay": a player is ready.</summary>
    public void PlayerCardsSeenReadyPlay(SocketIOEvent received) => _ = received;

    /// <summary>"startPlay": the ready phase is over.</summary>
    public void OnStartPlay(SocketIOEvent received) => _ = received;

    /// <summary>Gives the turn to server seat <paramref name="turnPointer"/>; <paramref name="playerIndex"/> is the local player's seat.</summary>
    public void NextTurn(int turnPointer, int playerIndex)
    {
        _ = turnPointer;
        _ = playerIndex;
    }

    /// <summary>Shows the called-game mark on the caller's seat.</summary>
    public void TolvoModeAnimation() { }

    /// <summary>The reshuffle animation, run beside the replay of the move that needed it.</summary>
    public IEnumerator Reshuffle() { yield break; }

    /// <summary>The end of a game: every card revealed and the winners marked.</summary>
    public void OnGameEnd(PlayerMove playerMove) => _ = playerMove;

    /// <summary>The pause between the reveal and the score table.</summary>
    public IEnumerator WaitingForXSeconds(PlayerMove playerMove) { _ = playerMove; yield break; }

    /// <summary>Shows the score table.</summary>
    public void EndGameShowLobby(PlayerMove playerMove) => _ = playerMove;

    public void OnPlayAgain() { }

    public void OnBackButton() { }

    public void OnQuitNo() { }

    public void OnGameQuit() { }
}
