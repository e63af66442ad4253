using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>A move worth making: the card to move (null to touch the stock) and the pile, foundation or stock it goes to.</summary>
public sealed record Hint(GameObject? Card, GameObject Target, string Text);
