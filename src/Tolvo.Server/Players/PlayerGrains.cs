using System.Security.Cryptography;
using System.Text;

namespace Tolvo.Server.Players;

/// <summary>Finds the grain of a player id.</summary>
internal static class PlayerGrains
{
    /// <summary>The grain of <paramref name="gid"/>, keyed by the id's SHA-256 digest.</summary>
    public static IPlayerGrain For(IGrainFactory grains, string gid) =>
        grains.GetGrain<IPlayerGrain>(Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(gid))));
}
