using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Tolvo.Server.Players;

/// <summary>
/// Issues and looks up persistent player ids: 128 random bits from the cryptographic generator,
/// written as 32 lower-case hex digits. Ids are never sequential, so one cannot be guessed from another.
/// </summary>
internal sealed class PlayerDirectory
{
    private const int IdBytes = 16;
    private readonly ConcurrentDictionary<string, Player> players = new(StringComparer.Ordinal);

    public int Count => players.Count;

    /// <summary>Finds the player with <paramref name="gid"/>, or null for an unknown or malformed id.</summary>
    public Player? Find(string? gid) =>
        IsWellFormed(gid) && players.TryGetValue(gid!, out var player) ? player : null;

    /// <summary>A new player with a fresh id.</summary>
    public Player Issue(string name)
    {
        while (true)
        {
            var player = new Player(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(IdBytes)), name);
            if (players.TryAdd(player.Gid, player))
                return player;
        }
    }

    private static bool IsWellFormed(string? gid) =>
        gid is { Length: IdBytes * 2 } && gid.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
}
