using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tolvo.Server.Protocol;

/// <summary>Typed reads of fields of an untrusted event payload; a wrong type reads as missing.</summary>
internal static class Payload
{
    public static bool TryString(JsonNode? payload, string key, out string value)
    {
        value = "";
        if (payload is not JsonObject obj || obj[key] is not JsonValue field || field.GetValueKind() != JsonValueKind.String)
            return false;
        value = field.GetValue<string>();
        return true;
    }

    /// <summary>The string field, or empty when it is missing or not a string.</summary>
    public static string StringOrEmpty(JsonNode? payload, string key) => TryString(payload, key, out var value) ? value : "";

    /// <summary>An integral JSON number within the range of int.</summary>
    public static bool TryInt(JsonNode? payload, string key, out int value)
    {
        value = 0;
        return payload is JsonObject obj && TryInt(obj[key], out value);
    }

    public static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node is not JsonValue field || field.GetValueKind() != JsonValueKind.Number)
            return false;
        if (field.TryGetValue(out int exact))
        {
            value = exact;
            return true;
        }
        if (field.TryGetValue(out double real) && real == Math.Floor(real) && real is >= int.MinValue and <= int.MaxValue)
        {
            value = (int)real;
            return true;
        }
        return false;
    }

    /// <summary>An array of integral numbers no longer than <paramref name="maxLength"/>.</summary>
    public static bool TryIntArray(JsonNode? payload, string key, int maxLength, out int[] values)
    {
        values = [];
        if (payload is not JsonObject obj || obj[key] is not JsonArray array || array.Count > maxLength)
            return false;
        var result = new int[array.Count];
        for (int i = 0; i < array.Count; i++)
        {
            if (!TryInt(array[i], out result[i]))
                return false;
        }
        values = result;
        return true;
    }
}
