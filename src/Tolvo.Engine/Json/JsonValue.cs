using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Tolvo.Engine.Json;

/// <summary>
/// A parsed, immutable JSON value read the way payload handlers read it: fields by name,
/// items by index, counts, numbers as 32-bit floats and a text form.
/// </summary>
/// <remarks>
/// The text form (<see cref="Text"/>, also <see cref="ToString"/>) of a string is its decoded
/// characters between two double quotes, not re-escaped, so that removing the quotes gives the
/// string itself even when the sender escaped non-ASCII characters. Every other value's text form
/// is its JSON text. <see cref="RawText"/> always gives the JSON text as received.
/// </remarks>
public sealed class JsonValue
{
    private static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 64 };

    private readonly JsonElement element;

    private JsonValue(JsonElement element)
    {
        this.element = element;
        Kind = element.ValueKind switch
        {
            JsonValueKind.Object => JsonKind.Object,
            JsonValueKind.Array => JsonKind.Array,
            JsonValueKind.String => JsonKind.String,
            JsonValueKind.Number => JsonKind.Number,
            JsonValueKind.True or JsonValueKind.False => JsonKind.Bool,
            _ => JsonKind.Null,
        };
    }

    /// <summary>A JSON null.</summary>
    public static JsonValue Null { get; } = Parse("null");

    /// <summary>An empty JSON object.</summary>
    public static JsonValue EmptyObject { get; } = Parse("{}");

    public JsonKind Kind { get; }

    public bool IsNull => Kind == JsonKind.Null;

    public bool IsObject => Kind == JsonKind.Object;

    public bool IsArray => Kind == JsonKind.Array;

    public bool IsString => Kind == JsonKind.String;

    public bool IsNumber => Kind == JsonKind.Number;

    public bool IsBool => Kind == JsonKind.Bool;

    /// <summary>The items of an array or the fields of an object; 0 for any other value.</summary>
    public int Count => Kind switch
    {
        JsonKind.Array => element.GetArrayLength(),
        JsonKind.Object => element.EnumerateObject().Count(),
        _ => 0,
    };

    /// <summary>The underlying element, for handing the value on without copying it.</summary>
    public JsonElement Element => element;

    /// <summary>The JSON text as it was received.</summary>
    public string RawText => element.GetRawText();

    /// <summary>The text form: a string's characters between double quotes, else the JSON text.</summary>
    public string Text => Kind == JsonKind.String ? "\"" + element.GetString() + "\"" : element.GetRawText();

    /// <summary>The field names of an object in document order; empty for any other value.</summary>
    public IEnumerable<string> Keys =>
        Kind == JsonKind.Object ? element.EnumerateObject().Select(p => p.Name) : [];

    /// <summary>The field <paramref name="name"/> of an object.</summary>
    /// <exception cref="KeyNotFoundException">This is not an object or has no such field.</exception>
    public JsonValue this[string name] =>
        TryGetField(name, out var value) ? value : throw new KeyNotFoundException($"No field \"{name}\".");

    /// <summary>Item <paramref name="index"/> of an array.</summary>
    /// <exception cref="ArgumentOutOfRangeException">This is not an array or has no such item.</exception>
    public JsonValue this[int index]
    {
        get
        {
            if (Kind != JsonKind.Array || index < 0 || index >= element.GetArrayLength())
                throw new ArgumentOutOfRangeException(nameof(index), index, "No such item.");
            return new JsonValue(element[index]);
        }
    }

    /// <summary>Parses JSON text.</summary>
    /// <exception cref="FormatException">The text is not one well-formed JSON value.</exception>
    public static JsonValue Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using var document = JsonDocument.Parse(json, ParseOptions);
            return new JsonValue(document.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new FormatException("Not well-formed JSON: " + e.Message, e);
        }
    }

    /// <summary>Parses JSON text; false when it is not one well-formed JSON value.</summary>
    public static bool TryParse(string? json, [NotNullWhen(true)] out JsonValue? value)
    {
        value = null;
        if (json is null)
            return false;
        try
        {
            using var document = JsonDocument.Parse(json, ParseOptions);
            value = new JsonValue(document.RootElement.Clone());
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Wraps an element; the element is copied so that it outlives its document.</summary>
    public static JsonValue From(JsonElement element) => new(element.Clone());

    /// <summary>Whether this is an object with the field <paramref name="name"/>.</summary>
    public bool HasField(string name) => Kind == JsonKind.Object && element.TryGetProperty(name, out _);

    /// <summary>The field <paramref name="name"/>, or null when this is not an object or has no such field.</summary>
    public JsonValue? GetField(string name) => TryGetField(name, out var value) ? value : null;

    /// <summary>The field <paramref name="name"/> of an object; false when there is none.</summary>
    public bool TryGetField(string name, [NotNullWhen(true)] out JsonValue? value)
    {
        if (Kind == JsonKind.Object && element.TryGetProperty(name, out var field))
        {
            value = new JsonValue(field);
            return true;
        }
        value = null;
        return false;
    }

    /// <summary>The items of an array in order; empty for any other value.</summary>
    public IEnumerable<JsonValue> Items =>
        Kind == JsonKind.Array ? element.EnumerateArray().Select(e => new JsonValue(e)) : [];

    /// <summary>
    /// The number as a 32-bit float; false for a value that is not a number or lies beyond
    /// the range of a float.
    /// </summary>
    public bool TryGetNumber(out float number)
    {
        number = 0f;
        if (Kind != JsonKind.Number || !element.TryGetDouble(out var d))
            return false;
        var f = (float)d;
        if (!float.IsFinite(f))
            return false;
        number = f;
        return true;
    }

    /// <summary>The number as a 32-bit float.</summary>
    /// <exception cref="InvalidOperationException">The value is not a number in the range of a float.</exception>
    public float Number => TryGetNumber(out var f) ? f : throw new InvalidOperationException($"Not a number: {RawText}");

    /// <summary>The decoded characters of a string; null for any other value.</summary>
    public string? StringValue => Kind == JsonKind.String ? element.GetString() : null;

    public override string ToString() => Text;
}
