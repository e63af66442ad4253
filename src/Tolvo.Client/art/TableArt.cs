using Tolvo.Engine.Graphics;

namespace Project.Art;

/// <summary>The table's other pictures: felt, deck pile, empty place, marks, pointer and sparks.</summary>
public static class TableArt
{
    /// <summary>Every table picture, for tools that show them all.</summary>
    public static IReadOnlyList<Sprite> All { get; } = [];
}
