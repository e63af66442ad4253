using System.Globalization;
using Project.Utility;

namespace Project.Managers;

/// <summary>Cards and slots in words, for the lines that tell what happened at the table.</summary>
public static class CardWords
{
    private static readonly string[] RankNames = ["", "Ace", "2", "3", "4", "5", "6", "7", "8", "9", "10", "Jack", "Queen", "King"];
    private static readonly string[] Counts = ["no", "a", "two", "three", "four"];

    /// <summary>The match table's slots by number: a two-by-two block read row by row.</summary>
    private static readonly string[] SlotNames = ["top-left", "top-right", "bottom-left", "bottom-right"];

    /// <summary>"the 7", "the Queen", "the red King"; "a card" for a number that names none.</summary>
    public static string The(int cardNumber)
    {
        if (!CardCodes.IsCard(cardNumber))
        {
            return "a card";
        }

        var rank = CardCodes.Rank(cardNumber);
        return rank == 13 && CardCodes.Value(cardNumber) == 0 ? "the red King" : "the " + RankNames[rank];
    }

    /// <summary>"a 5", "two 5s", "three Kings".</summary>
    public static string Several(int count, int cardNumber)
    {
        var rank = CardCodes.IsCard(cardNumber) ? RankNames[CardCodes.Rank(cardNumber)] : "card";
        var amount = count >= 0 && count < Counts.Length ? Counts[count] : count.ToString(CultureInfo.InvariantCulture);
        if (count == 1)
        {
            return (rank is "Ace" or "8" ? "an " : "a ") + rank;
        }

        return amount + " " + rank + "s";
    }

    /// <summary>"top-left" and so on, as the match table lays out a hand.</summary>
    public static string Slot(int slot) => slot >= 0 && slot < SlotNames.Length ? SlotNames[slot] : "a";
}
