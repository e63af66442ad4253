using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tolvo.Server.Protocol;

namespace Tolvo.Server.Game;

/// <summary>
/// One message for one seat of the match: the event name and its payload. The match builds the
/// payload as its UTF-8 JSON text, which goes on the wire as it is; <see cref="Payload"/> reads
/// it as a tree for callers that want one.
/// </summary>
public sealed class Outgoing
{
    private readonly bool builtAsText;
    private JsonObject? tree;
    private byte[]? text;

    /// <summary>A message whose payload is a tree (null for none).</summary>
    public Outgoing(int seat, string @event, JsonObject? payload)
    {
        Seat = seat;
        Event = @event;
        tree = payload;
    }

    /// <summary>A message whose payload is UTF-8 JSON text of an object (empty for none); nobody changes the array from now on (messages to several seats may share one).</summary>
    public Outgoing(int seat, string @event, byte[] payloadJson)
    {
        ArgumentNullException.ThrowIfNull(payloadJson);
        Seat = seat;
        Event = @event;
        text = payloadJson;
        builtAsText = true;
    }

    /// <summary>The seat the message is for.</summary>
    public int Seat { get; }

    /// <summary>The event name.</summary>
    public string Event { get; }

    /// <summary>The payload as a tree, null for none; parsed on first use when the message was built as text.</summary>
    public JsonObject? Payload
    {
        get
        {
            if (builtAsText && tree is null && text!.Length > 0)
                tree = JsonNode.Parse(text)!.AsObject();
            return tree;
        }
    }

    /// <summary>The payload as the UTF-8 JSON text the wire carries, empty for none.</summary>
    public ReadOnlyMemory<byte> PayloadJson => text ??= tree is null ? [] : Serialize(tree);

    /// <inheritdoc/>
    public override string ToString() => $"{Seat} {Event} {System.Text.Encoding.UTF8.GetString(PayloadJson.Span)}";

    private static byte[] Serialize(JsonObject payload)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, PayloadFormat.Options))
            payload.WriteTo(json);
        return buffer.WrittenSpan.ToArray();
    }
}
