using System.Buffers;
using System.Text;
using Microsoft.Extensions.Primitives;

namespace Tolvo.Server.Wire;

/// <summary>
/// The head of an HTTP/1.1 request read as bytes, to tell whether it is a plain socket.io
/// WebSocket upgrade that <see cref="DirectUpgrade"/> may answer itself. Only a head beyond any
/// doubt counts as one; anything unusual (another path or method, a header Kestrel might refuse, a
/// body, a repeated key header) is left to Kestrel's HTTP layer, which answers it as it always has.
/// </summary>
internal readonly record struct UpgradeRequest(string Key, StringValues ForwardedFor, int HeadLength)
{
    /// <summary>What the bytes read so far are.</summary>
    public enum Verdict
    {
        /// <summary>They begin like an upgrade to socket.io; the head is not complete yet.</summary>
        Incomplete,
        /// <summary>Not a request this path takes: Kestrel's HTTP layer is to read it.</summary>
        Other,
        /// <summary>A complete, well-formed WebSocket upgrade of "/socket.io/" to engine.io 4.</summary>
        Upgrade,
    }

    /// <summary>Kestrel's own limits are 8 KiB for the request line and 32 KiB for the headers; a real upgrade needs far less.</summary>
    internal const int MaxHeadBytes = 8 * 1024;

    // Kestrel's limit on the number of request headers.
    private const int MaxHeaders = 100;

    private static readonly byte[] Start = "GET /socket.io"u8.ToArray();
    private static readonly byte[] EndOfHead = "\r\n\r\n"u8.ToArray();

    /// <summary>Reads <paramref name="buffer"/> from its start; <paramref name="request"/> is set for <see cref="Verdict.Upgrade"/> only.</summary>
    public static Verdict TryRead(ReadOnlySequence<byte> buffer, out UpgradeRequest request)
    {
        request = default;
        int available = (int)Math.Min(buffer.Length, MaxHeadBytes);
        if (buffer.IsSingleSegment || buffer.First.Length >= available)
            return TryRead(buffer.FirstSpan[..Math.Min(buffer.FirstSpan.Length, available)], out request);
        var copy = ArrayPool<byte>.Shared.Rent(available);
        try
        {
            buffer.Slice(0, available).CopyTo(copy);
            return TryRead(copy.AsSpan(0, available), out request);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(copy);
        }
    }

    /// <summary>Reads the head from the first bytes of a connection (at most <see cref="MaxHeadBytes"/> of them).</summary>
    public static Verdict TryRead(ReadOnlySpan<byte> data, out UpgradeRequest request)
    {
        request = default;
        if (!data[..Math.Min(data.Length, Start.Length)].SequenceEqual(Start.AsSpan(0, Math.Min(data.Length, Start.Length))))
            return Verdict.Other;
        int end = data.IndexOf(EndOfHead);
        if (end < 0)
            return data.Length >= MaxHeadBytes ? Verdict.Other : Verdict.Incomplete;
        var head = data[..(end + 2)];
        int lineEnd = head.IndexOf("\r\n"u8);
        // A query the endpoint refuses is its to answer.
        if (ReadTarget(head[..lineEnd]) is not { } query
            || !EngineIoEndpoint.QueryHas(query, "EIO", "4") || !EngineIoEndpoint.QueryHas(query, "transport", "websocket"))
        {
            return Verdict.Other;
        }

        var headers = new Headers();
        var rest = head[(lineEnd + 2)..];
        int count = 0;
        while (rest.Length > 0)
        {
            lineEnd = rest.IndexOf("\r\n"u8);
            if (++count > MaxHeaders || !headers.Take(rest[..lineEnd]))
                return Verdict.Other;
            rest = rest[(lineEnd + 2)..];
        }
        if (!headers.IsUpgrade)
            return Verdict.Other;
        request = new UpgradeRequest(headers.Key!, headers.ForwardedFor, end + EndOfHead.Length);
        return Verdict.Upgrade;
    }

    // "GET /socket.io/?query HTTP/1.1" (or "/socket.io?query"): the query with its "?", or null.
    private static string? ReadTarget(ReadOnlySpan<byte> line)
    {
        const int MethodLength = 4;
        var version = " HTTP/1.1"u8;
        if (!line.EndsWith(version))
            return null;
        var target = line[MethodLength..^version.Length];
        foreach (byte b in target)
        {
            // Escapes, fragments and anything Kestrel would refuse are its to read.
            if (b is <= 0x20 or >= 0x7f or (byte)'%' or (byte)'#')
                return null;
        }
        int queryAt = target.IndexOf((byte)'?');
        var path = queryAt < 0 ? target : target[..queryAt];
        if (!path.SequenceEqual("/socket.io/"u8) && !path.SequenceEqual("/socket.io"u8))
            return null;
        return queryAt < 0 ? "" : Encoding.ASCII.GetString(target[queryAt..]);
    }

    /// <summary>The headers an upgrade needs, as they are read one line at a time.</summary>
    private ref struct Headers
    {
        private int hosts;
        private bool upgrade;
        private bool connectionUpgrade;
        private bool version;

        public string? Key;
        public StringValues ForwardedFor;

        public readonly bool IsUpgrade => hosts == 1 && upgrade && connectionUpgrade && version && Key is not null;

        /// <summary>Takes one header line; false for one this path leaves to Kestrel.</summary>
        public bool Take(ReadOnlySpan<byte> line)
        {
            int colon = line.IndexOf((byte)':');
            if (colon <= 0)
                return false;
            var name = line[..colon];
            foreach (byte b in name)
            {
                if (!IsTokenChar(b))
                    return false;
            }
            var raw = line[(colon + 1)..];
            foreach (byte b in raw)
            {
                if (b is (< 0x20 and not (byte)'\t') or >= 0x7f)
                    return false;
            }
            var value = raw.Trim(" \t"u8);
            if (Is(name, "Host"))
                return hosts++ == 0 && IsPlainHost(value);
            if (Is(name, "Upgrade"))
                return Once(ref upgrade, Ascii.EqualsIgnoreCase(value, "websocket"u8));
            if (Is(name, "Connection"))
                return Once(ref connectionUpgrade, HasToken(value, "upgrade"u8));
            if (Is(name, "Sec-WebSocket-Version"))
                return Once(ref version, value.SequenceEqual("13"u8));
            if (Is(name, "Sec-WebSocket-Key"))
            {
                if (Key is not null || !IsKey(value))
                    return false;
                Key = Encoding.ASCII.GetString(value);
                return true;
            }
            if (Is(name, "X-Forwarded-For"))
            {
                ForwardedFor = StringValues.Concat(ForwardedFor, Encoding.ASCII.GetString(value));
                return true;
            }
            // A request with a body is no plain upgrade (Kestrel refuses it).
            return !Is(name, "Content-Length") && !Is(name, "Transfer-Encoding");
        }

        private static bool Once(ref bool seen, bool ok)
        {
            if (seen)
                return false;
            seen = true;
            return ok;
        }

        private static bool Is(ReadOnlySpan<byte> name, string expected) => Ascii.EqualsIgnoreCase(name, expected);

        private static bool HasToken(ReadOnlySpan<byte> value, ReadOnlySpan<byte> token)
        {
            foreach (var range in value.Split((byte)','))
            {
                if (Ascii.EqualsIgnoreCase(value[range].Trim(" \t"u8), token))
                    return true;
            }
            return false;
        }

        // Sixteen random bytes in base64: 24 characters with their padding.
        private static bool IsKey(ReadOnlySpan<byte> value)
        {
            Span<byte> decoded = stackalloc byte[18];
            return value.Length == 24 && System.Buffers.Text.Base64.DecodeFromUtf8(value, decoded, out _, out int written) == OperationStatus.Done && written == 16;
        }

        // A name or address with an optional port; anything else Kestrel is to judge.
        private static bool IsPlainHost(ReadOnlySpan<byte> value)
        {
            if (value.IsEmpty)
                return false;
            foreach (byte b in value)
            {
                if (!(char.IsAsciiLetterOrDigit((char)b) || b is (byte)'.' or (byte)'-' or (byte)':' or (byte)'[' or (byte)']' or (byte)'_'))
                    return false;
            }
            return true;
        }

        private static bool IsTokenChar(byte b) =>
            char.IsAsciiLetterOrDigit((char)b) || b is (byte)'!' or (byte)'#' or (byte)'$' or (byte)'%' or (byte)'&' or (byte)'\''
                or (byte)'*' or (byte)'+' or (byte)'-' or (byte)'.' or (byte)'^' or (byte)'_' or (byte)'`' or (byte)'|' or (byte)'~';
    }
}
