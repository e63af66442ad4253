/*
 * Builds socket.io event frames and plain text frames as UTF-8 bytes in arrays rented from the
 * shared pool. An event starts with a fresh buffer and the raw prefix, then the JSON writer
 * appends the array through this same object's buffer-writer methods, and ending it flushes and
 * hands the array to the frame. The writer is reused per thread, so one event must be finished
 * before the next starts on that thread.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tolvo.Server.Protocol;

namespace Tolvo.Server.Wire;

/// <summary>
/// Encodes frames straight into pooled buffers, so a broadcast costs no intermediate strings.
/// One instance per thread; not shared.
/// </summary>
internal sealed class FrameWriter : IBufferWriter<byte>
{
    private const int StartSize = 512;

    [ThreadStatic]
    private static FrameWriter? perThread;

    private readonly Utf8JsonWriter json;
    private byte[] buffer = [];
    private int written;

    private FrameWriter() => json = new Utf8JsonWriter(this, PayloadFormat.Options);

    /// <summary>The event frame <c>42["name",payload]</c>.</summary>
    public static OutgoingFrame Event(string name, JsonNode? payload)
    {
        var writer = StartEvent(name);
        payload?.WriteTo(writer.json);
        return writer.EndEvent();
    }

    /// <summary>The event frame <c>42["name",payload]</c> of a payload already written as UTF-8 JSON (empty for none).</summary>
    public static OutgoingFrame Event(string name, ReadOnlySpan<byte> payloadJson)
    {
        // An empty payload adds no second element, giving 42["name"].
        var writer = StartEvent(name);
        if (!payloadJson.IsEmpty)
            writer.json.WriteRawValue(payloadJson, skipInputValidation: true);
        return writer.EndEvent();
    }

    /// <summary>A frame of plain text (handshake, ping, disconnect).</summary>
    public static OutgoingFrame Text(string text)
    {
        // Rents for the worst case, so encoding cannot run out of room; the frame carries the real
        // byte count, as the array is longer.
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        return new OutgoingFrame(bytes, Encoding.UTF8.GetBytes(text, bytes));
    }

    public void Advance(int count) => written += count;

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return buffer.AsMemory(written);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return buffer.AsSpan(written);
    }

    private static FrameWriter StartEvent(string name)
    {
        var writer = perThread ??= new FrameWriter();
        writer.Begin();
        writer.Write("42"u8);
        // Clears whatever state the last event left, even one that threw midway; the prefix is
        // already in the buffer, so the JSON lands after it.
        writer.json.Reset(writer);
        writer.json.WriteStartArray();
        writer.json.WriteStringValue(name);
        return writer;
    }

    private OutgoingFrame EndEvent()
    {
        json.WriteEndArray();
        // Until flushed, the last JSON bytes are not counted in the written length.
        json.Flush();
        return Take();
    }

    private void Begin()
    {
        buffer = ArrayPool<byte>.Shared.Rent(StartSize);
        written = 0;
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(GetSpan(bytes.Length));
        Advance(bytes.Length);
    }

    private OutgoingFrame Take()
    {
        var frame = new OutgoingFrame(buffer, written);
        // Lets go of the array, which now belongs to the frame, so later growth cannot return it
        // to the pool.
        buffer = [];
        written = 0;
        return frame;
    }

    private void Ensure(int sizeHint)
    {
        // A hint of 0 must still yield a non-empty span. With 500 of 512 bytes written and a hint
        // of 100, 600 are needed and at least 1024 are rented.
        int needed = written + Math.Max(sizeHint, 1);
        if (needed <= buffer.Length)
            return;
        var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(needed, buffer.Length * 2));
        buffer.AsSpan(0, written).CopyTo(bigger);
        if (buffer.Length > 0)
            ArrayPool<byte>.Shared.Return(buffer);
        buffer = bigger;
    }
}
