namespace Tolvo.Engine.Json;

/// <summary>The kind of a <see cref="JsonValue"/>.</summary>
public enum JsonKind
{
    Null,
    Object,
    Array,
    String,
    Number,
    Bool,
}
