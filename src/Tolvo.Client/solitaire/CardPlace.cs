using System.Numerics;

namespace SolitaireGame;

/// <summary>Where one card object lies in a <see cref="TableSnapshot"/>: its parent (a place or a card), position and state.</summary>
public sealed record CardPlace(string Name, string Parent, Vector3 Position, bool FaceUp, int Row, bool Top, bool InDeckPile);
