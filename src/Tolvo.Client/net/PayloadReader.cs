using System.Globalization;
using Project.Utility;
using Tolvo.Engine.Json;

namespace Project.Networking;

/// <summary>
/// Reads the fields of incoming payloads. Numbers are taken as 32-bit floats and truncated toward
/// zero; booleans and strings from their text form with every double quote removed, booleans
/// case-insensitively ("true", "True" and JSON true alike). A field that is missing or cannot be
/// read throws <see cref="PayloadException"/>, which aborts the handler.
/// </summary>
public static class PayloadReader
{
    /// <summary>The field, which must be present.</summary>
    public static JsonValue Field(JsonValue payload, string field) =>
        payload.GetField(field) ?? throw new PayloadException($"missing field \"{field}\"");

    /// <summary>A JSON number, truncated toward zero.</summary>
    public static int ReadInt(JsonValue payload, string field) => ToInt(Field(payload, field), field);

    /// <summary>A JSON number or a numeric string (e.g. "1"), truncated toward zero.</summary>
    public static int ReadIntText(JsonValue payload, string field)
    {
        var value = Field(payload, field);
        if (value.IsNumber)
            return ToInt(value, field);
        var text = value.Text.RemoveQuotes();
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !float.IsFinite(number))
            throw new PayloadException($"field \"{field}\" is not a number: {value.RawText}");
        return Truncate(number, field);
    }

    /// <summary>A boolean from the field's text without quotes: true, false, "true", "True", …; the number 1 is refused.</summary>
    public static bool ReadBool(JsonValue payload, string field)
    {
        var value = Field(payload, field);
        if (!bool.TryParse(value.Text.RemoveQuotes(), out var result))
            throw new PayloadException($"field \"{field}\" is not a boolean: {value.RawText}");
        return result;
    }

    /// <summary>The field's text with every double quote removed.</summary>
    public static string ReadString(JsonValue payload, string field) => Field(payload, field).Text.RemoveQuotes();

    /// <summary>The first <paramref name="count"/> items of an array of numbers.</summary>
    public static int[] ReadIntArray(JsonValue payload, string field, int count)
    {
        var array = ArrayField(payload, field, count);
        var result = new int[count];
        for (var i = 0; i < count; i++)
            result[i] = ToInt(array[i], field);
        return result;
    }

    /// <summary>Every item of an array of numbers; a value that is not an array counts as empty.</summary>
    public static List<int> ReadIntListOrEmpty(JsonValue payload, string field)
    {
        var value = Field(payload, field);
        var result = new List<int>(value.Count);
        foreach (var item in value.Items)
            result.Add(ToInt(item, field));
        return result;
    }

    /// <summary>The first <paramref name="count"/> items of an array, each read as a string.</summary>
    public static string[] ReadStringArray(JsonValue payload, string field, int count)
    {
        var array = ArrayField(payload, field, count);
        var result = new string[count];
        for (var i = 0; i < count; i++)
            result[i] = array[i].Text.RemoveQuotes();
        return result;
    }

    /// <summary>Every item of an array, each read as a string.</summary>
    public static List<string> ReadStringList(JsonValue payload, string field)
    {
        var array = ArrayField(payload, field, 0);
        return [.. array.Items.Select(item => item.Text.RemoveQuotes())];
    }

    /// <summary>Every item of an array, each read as a string; a value that is not an array counts as empty.</summary>
    public static List<string> ReadStringListOrEmpty(JsonValue payload, string field) =>
        [.. Field(payload, field).Items.Select(item => item.Text.RemoveQuotes())];

    /// <summary>An array of at least <paramref name="count"/> items, each an array of four numbers.</summary>
    public static List<int[]> ReadCardRows(JsonValue payload, string field, int count)
    {
        var array = ArrayField(payload, field, count);
        var rows = new List<int[]>(count);
        for (var i = 0; i < count; i++)
        {
            var row = array[i];
            if (!row.IsArray || row.Count < 4)
                throw new PayloadException($"field \"{field}\" item {i} is not an array of 4: {row.RawText}");
            var cards = new int[4];
            for (var c = 0; c < 4; c++)
                cards[c] = ToInt(row[c], field);
            rows.Add(cards);
        }
        return rows;
    }

    /// <summary>The field as an array of at least <paramref name="count"/> items.</summary>
    public static JsonValue ArrayField(JsonValue payload, string field, int count)
    {
        var value = Field(payload, field);
        if (!value.IsArray)
            throw new PayloadException($"field \"{field}\" is not an array: {value.RawText}");
        if (value.Count < count)
            throw new PayloadException($"field \"{field}\" has {value.Count} items, {count} needed");
        return value;
    }

    /// <summary>A count read from a payload: a number that is not negative.</summary>
    public static int ReadCount(JsonValue payload, string field)
    {
        var count = ReadInt(payload, field);
        return count >= 0 ? count : throw new PayloadException($"field \"{field}\" is negative: {count}");
    }

    private static int ToInt(JsonValue value, string field)
    {
        if (!value.TryGetNumber(out var number))
            throw new PayloadException($"field \"{field}\" is not a number: {value.RawText}");
        return Truncate(number, field);
    }

    private static int Truncate(float number, string field)
    {
        var whole = MathF.Truncate(number);
        // 2^31 is exact in single precision; anything at or beyond it does not fit an int.
        if (whole >= 2147483648f || whole < -2147483648f)
            throw new PayloadException($"field \"{field}\" is out of range: {number}");
        return (int)whole;
    }
}
