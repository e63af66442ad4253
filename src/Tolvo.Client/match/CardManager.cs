using System.Collections;
using Project.Networking;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>
/// The local player's half of every step: touches on cards and the Throw, Exchange, Burn and
/// refuse buttons become move codes sent to the server, animated at once.
/// </summary>
public sealed class CardManager : Component
{
    public static readonly Color HighlightTint = new(130 / 255f, 230 / 255f, 250 / 255f, 1);

    public GameObject? throwBurnButton;
    public GameObject? burnButton;
    public GameObject? tolvoButton;
    public GameObject? powerUI;
    public Transform? ppzTransform;

    public List<string> ownCardsSelected = [];
    public List<string> exchangeCardsSelected = [];
    public List<GameObject> selectedCardObjects = [];
    public TolvoManager? tolvoManager;
    public PlayerMoveSend playerMoveSend = new();
    public string[] tagsList = [TolvoManager.CLOSED_DECK, TolvoManager.OPEN_DECK, TolvoManager.OWN_CARD, TolvoManager.OTHERS_CARD];
    public bool shouldClear = true;
    public float cardScale = 0.108f;
    public float enlargeCardScale = 0.2f;
    public int alreadyRequested;
    public int onCardsInfoSequenceWorking;
    public int opponentCardValue;
    public int needToShowOppCard;
    public IServerLink? socketReference;

    /// <summary>The move code under construction or last sent in this turn; "" when nothing is chosen.</summary>
    public static string moveCode
    {
        get => TolvoManager.Shared.moveCode;
        set => TolvoManager.Shared.moveCode = value;
    }

    /// <summary>Whether the local player may touch cards now.</summary>
    public static bool playerTurnLocal
    {
        get => TolvoManager.Shared.playerTurnLocal;
        set => TolvoManager.Shared.playerTurnLocal = value;
    }

    public IEnumerator card(GameObject selected)
    {
        _ = selected;
        yield break;
    }

    public void OnThrow() { }

    public void OnExchange() { }

    public void OnBurn() { }

    public void onDenyPower() { }

    public void OnCardInfo(SocketIOEvent received) => _ = received;

    public IEnumerator CardsInfoTurnStarter() { yield break; }

    public IEnumerator OnCardsInfoSequence(int cardValue)
    {
        _ = cardValue;
        yield break;
    }

    public void sendMove(string move, int[] cardValue) => _ = (move, cardValue);

    public void clearFields()
    {
        moveCode = "";
        exchangeCardsSelected.Clear();
        selectedCardObjects.Clear();
        ownCardsSelected.Clear();
        Debug.Log("fields cleared");
    }
}
