using System.Security.Cryptography;

namespace Tolvo.Server.Lobbies;

/// <summary>Room codes: six characters from an alphabet without look-alikes (no 0/O, 1/I/L), drawn with the cryptographic generator.</summary>
internal static class RoomCodes
{
    public const int Length = 6;
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    public static string New() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>The code as typed, in the form codes are stored under; null when it cannot be a code.</summary>
    public static string? Normalize(string? typed)
    {
        if (typed is null)
            return null;
        var code = typed.Trim().ToUpperInvariant();
        return code.Length == Length && code.All(c => Alphabet.Contains(c, StringComparison.Ordinal)) ? code : null;
    }
}
