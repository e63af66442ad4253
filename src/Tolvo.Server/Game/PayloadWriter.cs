using System.Buffers;
using System.Text.Json;
using Tolvo.Server.Protocol;

namespace Tolvo.Server.Game;

/// <summary>
/// Writes a match's payloads as JSON text into one reused buffer, so a message costs only its
/// finished bytes. One per match; not thread-safe, like the match.
/// </summary>
internal sealed class PayloadWriter
{
    private readonly ArrayBufferWriter<byte> buffer = new(512);
    private readonly Utf8JsonWriter json;

    public PayloadWriter() => json = new Utf8JsonWriter(buffer, PayloadFormat.Options);

    /// <summary>Starts a payload object; fill it through the returned writer, then call <see cref="End"/>.</summary>
    public Utf8JsonWriter Begin()
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        return json;
    }

    /// <summary>Closes the payload begun last and makes it a message.</summary>
    public Outgoing End(int seat, string name) => new(seat, name, End());

    /// <summary>Closes the payload begun last and hands back its text, for messages to several seats that say the same.</summary>
    public byte[] End()
    {
        json.WriteEndObject();
        json.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    public static void Ints(Utf8JsonWriter json, string name, IReadOnlyList<int> values)
    {
        json.WriteStartArray(name);
        for (var i = 0; i < values.Count; i++)
            json.WriteNumberValue(values[i]);
        json.WriteEndArray();
    }

    public static void Flags(Utf8JsonWriter json, string name, IReadOnlyList<bool> values)
    {
        json.WriteStartArray(name);
        for (var i = 0; i < values.Count; i++)
            json.WriteNumberValue(values[i] ? 1 : 0);
        json.WriteEndArray();
    }

    public static void Strings(Utf8JsonWriter json, string name, IReadOnlyList<string> values)
    {
        json.WriteStartArray(name);
        for (var i = 0; i < values.Count; i++)
            json.WriteStringValue(values[i]);
        json.WriteEndArray();
    }
}
