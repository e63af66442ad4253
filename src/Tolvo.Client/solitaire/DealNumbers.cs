using System.Globalization;

namespace SolitaireGame;

/// <summary>
/// Numbered deals: deal n is the pack shuffled by a generator seeded with n, so a number brings
/// back the same deal on every run and every machine.
/// </summary>
public static class DealNumbers
{
    public const int First = 1;

    public const int Last = 1_000_000;

    /// <summary>What the player is told about a number that names no deal.</summary>
    public static readonly string OutOfRange = $"Deal numbers run from {First} to {Last.ToString("N0", CultureInfo.InvariantCulture)}.";

    public static Random Generator(int number) => new(number);

    /// <summary>The pack order of deal <paramref name="number"/>, as the table shuffles it.</summary>
    public static List<string> Pack(int number)
    {
        var pack = Solitaire.GenerateDeck();
        Solitaire.Shuffle(pack, Generator(number));
        return pack;
    }

    public static bool IsValid(int number) => number is >= First and <= Last;

    /// <summary>Reads a typed deal number (digits, spaces and thousands marks allowed around them).</summary>
    public static bool TryParse(string? text, out int number)
    {
        var digits = new string((text ?? "").Where(c => !char.IsWhiteSpace(c) && c is not (',' or '.' or '#')).ToArray());
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out number) && IsValid(number);
    }

    /// <summary>A deal number picked at random.</summary>
    public static int Random(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return random.Next(First, Last + 1);
    }
}
