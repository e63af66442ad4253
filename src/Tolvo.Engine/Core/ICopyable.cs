namespace Tolvo.Engine;

/// <summary>
/// A field value that a copy of an object gets its own copy of (events, curves),
/// with references into the copied hierarchy remapped by <paramref name="remap"/>.
/// </summary>
public interface ICopyable
{
    object CopyFor(Func<object?, object?> remap);
}
