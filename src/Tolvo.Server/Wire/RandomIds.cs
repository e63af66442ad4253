using System.Buffers.Text;
using System.Security.Cryptography;

namespace Tolvo.Server.Wire;

/// <summary>Unguessable identifiers from the cryptographic generator.</summary>
internal static class RandomIds
{
    /// <summary>A URL-safe id of <paramref name="bytes"/> random bytes.</summary>
    public static string New(int bytes = 15)
    {
        Span<byte> raw = stackalloc byte[bytes];
        RandomNumberGenerator.Fill(raw);
        return Base64Url.EncodeToString(raw);
    }
}
