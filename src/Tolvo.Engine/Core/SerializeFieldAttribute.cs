namespace Tolvo.Engine;

/// <summary>
/// Marks a non-public field that a copy made by <see cref="GameObject.Instantiate(GameObject)"/> carries over.
/// Public fields are always copied; other non-public fields start from their defaults in the copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
