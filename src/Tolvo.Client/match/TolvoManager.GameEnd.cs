using System.Collections;
using Project.Networking;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using Tolvo.Protocol;

namespace Project.Managers;

/// <summary>The reshuffle, the game's end and its score table (<see cref="ScoreTable"/>), and playing again.</summary>
public sealed partial class TolvoManager
{
    public const string END_GAME = "EndGame";

    /// <summary>Seconds between the reveal of every card and the score table.</summary>
    public const float REVEAL_SECONDS = 10f;

    /// <summary>Names of the reshuffle's temporary objects; they are never tagged, so nothing takes them for a deck card.</summary>
    public const string SHUFFLE_CARD = "ShuffleCard";
    public const string SHUFFLE_POINT = "ShufflePoint";
    public const string SHUFFLE_TOP = "ShuffleTop";

    private ScoreTable? scoreTable;

    internal ScoreTable Scores => scoreTable ??= new ScoreTable(this);

    /// <summary>The reshuffle animation, run beside the replay of the move that needed it.</summary>
    public IEnumerator Reshuffle() => Reshuffling.Play(this);

    /// <summary>The end of a game: every card revealed and the winners marked.</summary>
    public void OnGameEnd(PlayerMove playerMove) => Scores.Reveal(playerMove);

    /// <summary>Shows the score table.</summary>
    public void EndGameShowLobby(PlayerMove playerMove) => Scores.Show(playerMove);

    /// <summary>The play-again button.</summary>
    public void OnPlayAgain()
    {
        SendToServer(Events.PlayAgain);
        GameObject.Find("PlayAgain")?.SetActive(false);
    }

    internal static void SetText(Transform? holder, string text)
    {
        if (holder?.GetComponent<Text>() is { } label)
        {
            label.text = text;
        }
    }
}
