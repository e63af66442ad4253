using System.Buffers.Text;

namespace Tolvo.Bench.SocketIoCompare;

/// <summary>
/// The 200-byte move of the load: <c>{"r":room,"s":seat,"n":number,"t":timestamp,"p":"…"}</c>,
/// padded to <see cref="Size"/> bytes, in the frame <c>42["benchMove",…]</c>. Both servers pass
/// it on as it came (the Node server parses and writes it again, keeping the order of the keys).
/// </summary>
internal static class MovePayload
{
    public const int Size = 200;

    public static ReadOnlySpan<byte> FramePrefix => "42[\"benchMove\","u8;

    /// <summary>Writes the whole frame into <paramref name="into"/>; returns its length.</summary>
    public static int WriteFrame(Span<byte> into, int room, int seat, int number, long timestamp)
    {
        FramePrefix.CopyTo(into);
        var body = into[FramePrefix.Length..];
        int at = 0;
        Append(body, ref at, "{\"r\":"u8);
        Number(body, ref at, room);
        Append(body, ref at, ",\"s\":"u8);
        Number(body, ref at, seat);
        Append(body, ref at, ",\"n\":"u8);
        Number(body, ref at, number);
        Append(body, ref at, ",\"t\":"u8);
        Number(body, ref at, timestamp);
        Append(body, ref at, ",\"p\":\""u8);
        int padding = Size - at - 2;
        body.Slice(at, padding).Fill((byte)'x');
        at += padding;
        Append(body, ref at, "\"}"u8);
        body[at++] = (byte)']';
        return FramePrefix.Length + at;
    }

    /// <summary>Reads seat, number and timestamp from a frame's payload (what follows the prefix).</summary>
    public static bool TryRead(ReadOnlySpan<byte> payload, out int seat, out int number, out long timestamp)
    {
        seat = number = 0;
        timestamp = 0;
        int at = 0;
        if (!Next(payload, ref at, out _) || !Next(payload, ref at, out long s) || !Next(payload, ref at, out long n) || !Next(payload, ref at, out timestamp))
            return false;
        seat = (int)s;
        number = (int)n;
        return true;
    }

    private static void Append(Span<byte> into, ref int at, ReadOnlySpan<byte> text)
    {
        text.CopyTo(into[at..]);
        at += text.Length;
    }

    private static void Number(Span<byte> into, ref int at, long value)
    {
        Utf8Formatter.TryFormat(value, into[at..], out int written);
        at += written;
    }

    // The number after the next colon.
    private static bool Next(ReadOnlySpan<byte> payload, ref int at, out long value)
    {
        value = 0;
        int colon = payload[at..].IndexOf((byte)':');
        if (colon < 0)
            return false;
        at += colon + 1;
        if (!Utf8Parser.TryParse(payload[at..], out value, out int consumed))
            return false;
        at += consumed;
        return true;
    }
}
