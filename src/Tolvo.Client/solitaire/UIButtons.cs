using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>The table's buttons: play again from the win panel, and a new game at any time.</summary>
public sealed class UIButtons : Component
{
    public GameObject highScorePanel = null!;

    public void PlayAgain()
    {
        highScorePanel.SetActive(false);
        ResetScene();
    }

    /// <summary>Removes every card, empties the foundations and deals a new game.</summary>
    public void ResetScene()
    {
        foreach (var card in GameObject.FindGameObjectsWithTag("Card"))
        {
            if (card.GetComponent<UpdateSprite>() is not null)
            {
                Destroy(card);
            }
        }

        // The selection named a card of the old game; a new card of that name would show as selected.
        FindObjectOfType<UserInput>()?.ClearSelection();
        ClearTopValues();
        FindObjectOfType<Solitaire>()?.PlayCards();
    }

    public void ClearTopValues()
    {
        foreach (var place in GameObject.FindGameObjectsWithTag("Top"))
        {
            if (place.GetComponent<Selectable>() is { } selectable)
            {
                selectable.suit = "";
                selectable.value = 0;
            }
        }
    }
}
