using System.Text.Json;

namespace Tolvo.Server.Protocol;

/// <summary>Typed reads of fields of an untrusted event payload; a wrong type reads as missing.</summary>
internal static class Payload
{
    public static bool TryString(JsonElement payload, string key, out string value)
    {
        value = "";
        if (!TryField(payload, key, out var field) || field.ValueKind != JsonValueKind.String)
            return false;
        value = field.GetString()!;
        return true;
    }

    /// <summary>The string field, or empty when it is missing or not a string.</summary>
    public static string StringOrEmpty(JsonElement payload, string key) => TryString(payload, key, out var value) ? value : "";

    /// <summary>An integral JSON number within the range of int.</summary>
    public static bool TryInt(JsonElement payload, string key, out int value)
    {
        value = 0;
        return TryField(payload, key, out var field) && TryInt(field, out value);
    }

    public static bool TryInt(JsonElement field, out int value)
    {
        value = 0;
        if (field.ValueKind != JsonValueKind.Number)
            return false;
        if (field.TryGetInt32(out int exact))
        {
            value = exact;
            return true;
        }
        if (field.TryGetDouble(out double real) && real == Math.Floor(real) && real is >= int.MinValue and <= int.MaxValue)
        {
            value = (int)real;
            return true;
        }
        return false;
    }

    /// <summary>An array of integral numbers no longer than <paramref name="maxLength"/>.</summary>
    public static bool TryIntArray(JsonElement payload, string key, int maxLength, out int[] values)
    {
        values = [];
        if (!TryField(payload, key, out var array) || array.ValueKind != JsonValueKind.Array || array.GetArrayLength() > maxLength)
            return false;
        var result = new int[array.GetArrayLength()];
        for (int i = 0; i < result.Length; i++)
        {
            if (!TryInt(array[i], out result[i]))
                return false;
        }
        values = result;
        return true;
    }

    private static bool TryField(JsonElement payload, string key, out JsonElement field)
    {
        field = default;
        return payload.ValueKind == JsonValueKind.Object && payload.TryGetProperty(key, out field);
    }
}
