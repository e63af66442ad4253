/*
 * Converts records to JSON text and back by reflection over their fields. `ToJson` checks the
 * type, then `WriteRecord` and `WriteValue` call each other down through nested records and
 * sequences. `FromJson` parses the text with `JsonValue`, then `ReadRecord` and `ReadValue`
 * recurse in the same way to build a new object. Both directions take their fields from
 * `FieldsOf`, so they agree on which fields count. The field cache is the one piece of state that
 * changes between calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tolvo.Engine.Json;

/// <summary>
/// Serialises plain records: their public instance fields, in declaration order (base type's
/// first), strings quoted, an unset (null) string as "", arrays and lists as JSON arrays, nested
/// records as objects. Properties, static and read-only fields are left out.
/// </summary>
public static class JsonUtility
{
    /// <summary>
    /// The cached arrays are handed out as they are, so callers must only read them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// The writer's structural checks are skipped because `WriteRecord` and `WriteValue` pair each
    /// start with its end themselves.
    /// </summary>
    private static readonly JsonWriterOptions Compact = new()
    {
        // The text goes to our own server, never into a web page; keep names readable on the wire.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    private static readonly JsonWriterOptions Pretty = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
        Indented = true,
        IndentSize = 4,
    };

    /// <summary>The JSON text of <paramref name="obj"/>'s public fields; "" for null.</summary>
    /// <exception cref="ArgumentException">The object is a bare value, array or list rather than a record.</exception>
    public static string ToJson(object? obj, bool prettyPrint = false)
    {
        if (obj is null)
            return "";
        var type = obj.GetType();
        if (!IsRecord(type))
            throw new ArgumentException($"{type.Name} is not a record with fields; wrap arrays and values in one.", nameof(obj));
        using var stream = new MemoryStream();
        // The writer buffers its output, so it has to be disposed, and thereby flushed, before the
        // stream is read below.
        using (var writer = new Utf8JsonWriter(stream, prettyPrint ? Pretty : Compact))
            WriteRecord(writer, obj, type);
        // `GetBuffer` returns the whole backing array, which can be longer than the text, so only
        // the first `Length` bytes are decoded.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>
    /// A new <typeparamref name="T"/> with the fields that <paramref name="json"/> names set from it;
    /// fields it does not name keep their initial values, names without a field are ignored.
    /// </summary>
    /// <exception cref="ArgumentException">The text is not a JSON object or a value does not fit its field.</exception>
    public static T FromJson<T>(string json)
    {
        if (!IsRecord(typeof(T)))
            throw new ArgumentException($"{typeof(T).Name} is not a record with fields.", nameof(T));
        // `TryParse` also returns false for null, so a null text ends in the same exception as a
        // malformed one.
        if (!JsonValue.TryParse(json, out var root) || !root.IsObject)
            throw new ArgumentException("The text is not a JSON object.", nameof(json));
        return (T)ReadRecord(root.Element, typeof(T));
    }

    private static bool IsRecord(Type type) =>
        !type.IsPrimitive && !type.IsEnum && !type.IsArray && type != typeof(string) && type != typeof(decimal)
        && !typeof(IEnumerable).IsAssignableFrom(type);

    /// <summary>
    /// Looks up the fields of a type, computing them by reflection the first time the type is seen.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var chain = new Stack<Type>();
        // The walk goes from the derived type up to its base, and a stack enumerates last in,
        // first out, so the base type's fields come first. `DeclaredOnly` below keeps an inherited
        // field from being listed again for the derived type.
        for (var c = t; c is not null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
            chain.Push(c);
        // Reflection promises no particular order for `GetFields`, so sorting by metadata token is
        // what gives the declaration order.
        return [.. chain.SelectMany(c => c
            .GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsInitOnly)
            .OrderBy(f => f.MetadataToken))];
    });

    private static void WriteRecord(Utf8JsonWriter writer, object record, Type type)
    {
        writer.WriteStartObject();
        foreach (var field in FieldsOf(type))
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.GetValue(record), field.FieldType);
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Strings and sequences are recognised by the declared type, which still tells what to write
    /// when the value is null; everything else is chosen by the runtime value.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, object? value, Type type)
    {
        if (type == typeof(string))
        {
            writer.WriteStringValue((string?)value ?? "");
            return;
        }
        if (ElementTypeOf(type) is { } elementType)
        {
            writer.WriteStartArray();
            // A null array or list skips the loop and is written as [].
            if (value is IEnumerable items)
            {
                foreach (var item in items)
                    WriteValue(writer, item, elementType);
            }
            writer.WriteEndArray();
            return;
        }
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                return;
            case bool b:
                writer.WriteBooleanValue(b);
                return;
            // Formatted as a float before it widens to double: 0.1f is written as 0.1, whereas the
            // widened value would print as 0.10000000149011612.
            case float f:
                WriteFloating(writer, f, f.ToString("R", CultureInfo.InvariantCulture));
                return;
            case double d:
                WriteFloating(writer, d, d.ToString("R", CultureInfo.InvariantCulture));
                return;
            // An enum is written as its number, not its name, which is the form `ReadNumber`
            // expects.
            case Enum e:
                writer.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture));
                return;
            case char c:
                writer.WriteStringValue(c.ToString());
                return;
            case int or long or short or sbyte or byte or ushort or uint:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            case ulong ul:
                writer.WriteNumberValue(ul);
                return;
            case decimal m:
                writer.WriteNumberValue(m);
                return;
            // The runtime type is used here, so an object of a derived class in a base-typed field
            // is written with the derived fields too.
            default:
                WriteRecord(writer, value, value.GetType());
                return;
        }
    }

    private static void WriteFloating(Utf8JsonWriter writer, double value, string text)
    {
        // JSON has no NaN or infinity; write them as the names System.Text.Json itself uses.
        if (double.IsFinite(value))
            writer.WriteRawValue(text, skipInputValidation: true);
        else
            writer.WriteStringValue(text);
    }

    /// <summary>
    /// The item type of an array or of exactly `List&lt;T&gt;`, else null. A class derived from
    /// `List&lt;T&gt;` does not match, because its own type is not that generic definition.
    /// </summary>
    private static Type? ElementTypeOf(Type type)
    {
        if (type.IsArray)
            return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return type.GetGenericArguments()[0];
        return null;
    }

    private static object ReadRecord(JsonElement source, Type type)
    {
        // The record stays an `object` until `FromJson` casts it, so for a struct `SetValue`
        // changes this one box and not a copy. The constructor has run by now, which is where the
        // initial values of unnamed fields come from.
        var record = Activator.CreateInstance(type)
            ?? throw new ArgumentException($"{type.Name} cannot be created.");
        foreach (var field in FieldsOf(type))
        {
            if (source.TryGetProperty(field.Name, out var value))
                field.SetValue(record, ReadValue(value, field.FieldType, field.Name));
        }
        return record;
    }

    private static object? ReadValue(JsonElement value, Type type, string name)
    {
        // An explicit null overwrites the field, with 0 for an int or null for a reference, unlike
        // a missing name, which leaves the initial value.
        if (value.ValueKind == JsonValueKind.Null)
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type == typeof(string))
            return value.ValueKind == JsonValueKind.String ? value.GetString() : Mismatch(name, type);
        if (ElementTypeOf(type) is { } elementType)
            return ReadSequence(value, type, elementType, name);
        // This test must come before the next one, because bool is a primitive too and would
        // otherwise reach `ReadNumber`.
        if (type == typeof(bool))
        {
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => Mismatch(name, type),
            };
        }
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal))
            return ReadNumber(value, type, name);
        return value.ValueKind == JsonValueKind.Object ? ReadRecord(value, type) : Mismatch(name, type);
    }

    private static object ReadSequence(JsonElement value, Type type, Type elementType, string name)
    {
        if (value.ValueKind != JsonValueKind.Array)
            return Mismatch(name, type);
        // Items are read under the name of the field that holds them, so an error in an item names
        // that field. They are collected first because an array needs its length up front.
        var items = value.EnumerateArray().Select(e => ReadValue(e, elementType, name)).ToList();
        if (type.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++)
                array.SetValue(items[i], i);
            return array;
        }
        // The cast holds because `ElementTypeOf` lets only arrays and `List<T>` through, and
        // arrays have returned above.
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var item in items)
            list.Add(item);
        return list;
    }

    /// <summary>
    /// Returns a boxed value of exactly `type`, so that it can be stored in a field or an array of
    /// that type.
    /// </summary>
    private static object ReadNumber(JsonElement value, Type type, string name)
    {
        // `WriteValue` writes a char as a string, so it is read from one, which must hold a single
        // UTF-16 unit.
        if (type == typeof(char))
        {
            var s = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            return s is { Length: 1 } ? s[0] : Mismatch(name, type);
        }
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d))
            return Mismatch(name, type);
        try
        {
            if (type == typeof(float))
                return (float)d;
            if (type == typeof(double))
                return d;
            // Read from the JSON text again rather than from `d`, since a decimal holds more
            // digits than a double.
            if (type == typeof(decimal))
                return value.GetDecimal();
            var target = type.IsEnum ? Enum.GetUnderlyingType(type) : type;
            // Truncating first matters because `ChangeType` would round: 3.9 becomes 3, not 4. A
            // value outside the target's range, such as 300 for a byte, overflows and is reported
            // by the catch below.
            var whole = Convert.ChangeType(Math.Truncate(d), target, CultureInfo.InvariantCulture);
            // `ChangeType` cannot produce an enum, hence the detour through its underlying type.
            // `ToObject` does not check that the number belongs to a declared member.
            return type.IsEnum ? Enum.ToObject(type, whole) : whole;
        }
        catch (Exception e) when (e is OverflowException or FormatException)
        {
            throw new ArgumentException($"Field \"{name}\": {value.GetRawText()} does not fit {type.Name}.", e);
        }
    }

    /// <summary>
    /// The return type is there only so that the call can stand as a branch of an expression; it
    /// always throws.
    /// </summary>
    private static object Mismatch(string name, Type type) =>
        throw new ArgumentException($"Field \"{name}\" does not hold a {type.Name}.");
}
