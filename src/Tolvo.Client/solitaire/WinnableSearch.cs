namespace SolitaireGame;

/// <summary>The deal a search for a winnable deal settled on, and whether the solver proved it can be won.</summary>
public sealed record WinnableSearch(int Number, bool Proven);
