namespace Project.Utility;

/// <summary>Marks a field that the scene editor shows read-only; it has no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class GreyOut : Attribute
{
}
