using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>The player's choices for the next deal, kept in the stored preferences.</summary>
public sealed class SolitaireOptions
{
    public const string DRAW_KEY = "solitaireDraw";
    public const string SCORING_KEY = "solitaireScoring";
    public const string WINNABLE_KEY = "solitaireWinnableOnly";

    /// <summary>1 or 3 cards per stock touch.</summary>
    public int DrawCount { get; set; } = 3;

    public ScoringMode Scoring { get; set; } = ScoringMode.Standard;

    /// <summary>Deal only what the solver has proven can be won.</summary>
    public bool WinnableOnly { get; set; }

    /// <summary>The stored choices; anything unreadable falls back to its default.</summary>
    public static SolitaireOptions Load() => new()
    {
        DrawCount = PlayerPrefs.GetString(DRAW_KEY, "3") == "1" ? 1 : 3,
        Scoring = PlayerPrefs.GetString(SCORING_KEY, "standard") == "vegas" ? ScoringMode.Vegas : ScoringMode.Standard,
        WinnableOnly = PlayerPrefs.GetString(WINNABLE_KEY, "0") == "1",
    };

    public void Save()
    {
        PlayerPrefs.SetString(DRAW_KEY, DrawCount == 1 ? "1" : "3");
        PlayerPrefs.SetString(SCORING_KEY, Scoring == ScoringMode.Vegas ? "vegas" : "standard");
        PlayerPrefs.SetString(WINNABLE_KEY, WinnableOnly ? "1" : "0");
    }
}
