using System.Collections.Concurrent;
using System.Security.Cryptography;
using Tolvo.Server.Options;

namespace Tolvo.Server.Players;

/// <summary>
/// Issues and looks up persistent player ids: 128 random bits from the cryptographic generator,
/// written as 32 lower-case hex digits. Ids are never sequential, so one cannot be guessed from another.
/// </summary>
internal sealed class PlayerDirectory(TolvoServerOptions options) : IDisposable
{
    private const int IdBytes = 16;
    private readonly ConcurrentDictionary<string, Player> players = new(StringComparer.Ordinal);
    private ITimer? sweeper;

    public int Count => players.Count;

    /// <summary>Told the id of each player <see cref="Sweep"/> forgets, so its stored record goes too.</summary>
    public event Action<string>? Forgot;

    /// <summary>Finds the player with <paramref name="gid"/>, or null for an unknown or malformed id.</summary>
    public Player? Find(string? gid) =>
        IsWellFormed(gid) && players.TryGetValue(gid!, out var player) ? player : null;

    /// <summary>
    /// Finds the player whose id is <paramref name="gid"/> without making a string of it (for
    /// frames from other silos); only well-formed ids are ever known.
    /// </summary>
    public Player? Find(ReadOnlySpan<char> gid) =>
        players.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(gid, out var player) ? player : null;

    /// <summary>The players whose session is on this silo.</summary>
    public IEnumerable<Player> Connected => players.Values.Where(p => p.Connection is not null);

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

    /// <summary>The player with <paramref name="gid"/>, added with <paramref name="name"/> when unknown (a player of a stored lobby).</summary>
    public Player Adopt(string gid, string name)
    {
        if (!IsWellFormed(gid))
            throw new ArgumentException("not an id this server issues", nameof(gid));
        return players.GetOrAdd(gid, id => new Player(id, name) { LastSeen = options.TimeProvider.GetUtcNow() });
    }

    /// <summary>Starts forgetting, every hour, the ids nobody has used for <see cref="TolvoServerOptions.IdentityRetention"/>.</summary>
    public void StartSweeping() =>
        sweeper ??= options.TimeProvider.CreateTimer(_ => Sweep(), null, TimeSpan.FromHours(1), TimeSpan.FromHours(1));

    /// <summary>
    /// Forgets players who are neither connected nor in a lobby and have not been seen for the
    /// retention time, so the directory does not grow forever; such a player who comes back gets a new id.
    /// </summary>
    public int Sweep()
    {
        var cutoff = options.TimeProvider.GetUtcNow() - options.IdentityRetention;
        int forgotten = 0;
        foreach (var (gid, player) in players)
        {
            if (player.Connection is null && player.Lobby is null && player.LastSeen < cutoff && players.TryRemove(gid, out _))
            {
                forgotten++;
                Forgot?.Invoke(gid);
            }
        }
        return forgotten;
    }

    public void Dispose() => sweeper?.Dispose();

    /// <summary>Whether <paramref name="gid"/> has the form of an id this directory issues.</summary>
    internal static bool IsWellFormed(string? gid) =>
        gid is { Length: IdBytes * 2 } && gid.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
}
