using Tolvo.Engine.Json;

namespace Project.Utility;

/// <summary>Arrays through the engine's JSON utility, which only takes records: wrapped as {"Items": [...]}.</summary>
public static class JsonHelper
{
    /// <summary>The items of a wrapped array; empty when the text names none.</summary>
    public static T[] FromJson<T>(string json) => JsonUtility.FromJson<Wrapper<T>>(json).Items ?? [];

    public static string ToJson<T>(T[] array) => ToJson(array, false);

    public static string ToJson<T>(T[] array, bool prettyPrint) =>
        JsonUtility.ToJson(new Wrapper<T> { Items = array }, prettyPrint);

    /// <summary>The record that carries an array through the JSON utility.</summary>
    [Serializable]
    public sealed class Wrapper<T>
    {
        public T[] Items = [];
    }
}
