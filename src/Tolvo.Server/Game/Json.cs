/*
 * Turns sequences of integers or strings into new JSON arrays, keeping their order; an empty
 * sequence gives an empty array, not null.
 */
using System.Text.Json.Nodes;

namespace Tolvo.Server.Game;

/// <summary>Small builders for payload arrays.</summary>
internal static class Json
{
    public static JsonArray Ints(IEnumerable<int> values)
    {
        var array = new JsonArray();
        foreach (var value in values)
            array.Add(JsonValue.Create(value));
        return array;
    }

    public static JsonArray Strings(IEnumerable<string> values)
    {
        var array = new JsonArray();
        // Create returns null for a null string, which the array then holds as a JSON null.
        foreach (var value in values)
            array.Add(JsonValue.Create(value));
        return array;
    }
}
