using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>Shows the win panel once all four foundations hold their kings.</summary>
public sealed class ScoreKeeper : Component
{
    public Selectable[] topStacks = [];

    public GameObject highScorePanel = null!;

    protected override void Update()
    {
        if (HasWon())
        {
            Win();
        }
    }

    public bool HasWon()
    {
        var total = 0;
        foreach (var stack in topStacks)
        {
            total += stack.value;
        }

        return total > 51;
    }

    public void Win()
    {
        // Checked every frame: the win is shown, and logged, once.
        if (highScorePanel.activeSelf)
        {
            return;
        }

        highScorePanel.SetActive(true);
        Debug.Log("You have won!");
    }
}
