using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Tolvo.Server.Players;

/// <summary>
/// One event for a player's session on another silo, its payload already written as the wire's
/// JSON. Frames go to the other silo packed in one array (each field's length, then its bytes),
/// so the messaging layer copies a delivery once rather than walking and tracking three objects a frame.
/// </summary>
internal readonly record struct RemoteFrame(string Gid, string Event, byte[] Payload)
{
    /// <summary>Appends the frame to a delivery.</summary>
    public void WriteTo(ArrayBufferWriter<byte> delivery)
    {
        WriteText(delivery, Gid);
        WriteText(delivery, Event);
        var span = delivery.GetSpan(sizeof(int) + Payload.Length);
        BinaryPrimitives.WriteInt32LittleEndian(span, Payload.Length);
        Payload.CopyTo(span[sizeof(int)..]);
        delivery.Advance(sizeof(int) + Payload.Length);
    }

    /// <summary>
    /// Reads the next frame of a delivery and moves past it; false at its end, or where it is
    /// not a frame (the rest is then not read). The id and the payload are left as the delivery's bytes.
    /// </summary>
    public static bool TryRead(ref ReadOnlySpan<byte> delivery, out ReadOnlySpan<byte> gid, out string eventName, out ReadOnlySpan<byte> payload)
    {
        eventName = "";
        payload = default;
        if (!TryField(ref delivery, out gid) || !TryField(ref delivery, out var eventBytes) || !TryField(ref delivery, out payload))
            return false;
        eventName = EventNames.Of(eventBytes);
        return true;
    }

    private static void WriteText(ArrayBufferWriter<byte> delivery, string text)
    {
        int length = Encoding.UTF8.GetByteCount(text);
        var span = delivery.GetSpan(sizeof(int) + length);
        BinaryPrimitives.WriteInt32LittleEndian(span, length);
        Encoding.UTF8.GetBytes(text, span[sizeof(int)..]);
        delivery.Advance(sizeof(int) + length);
    }

    private static bool TryField(ref ReadOnlySpan<byte> delivery, out ReadOnlySpan<byte> field)
    {
        field = default;
        if (delivery.Length < sizeof(int))
            return false;
        int length = BinaryPrimitives.ReadInt32LittleEndian(delivery);
        if (length < 0 || length > delivery.Length - sizeof(int))
            return false;
        field = delivery.Slice(sizeof(int), length);
        delivery = delivery[(sizeof(int) + length)..];
        return true;
    }
}
