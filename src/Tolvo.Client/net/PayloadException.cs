namespace Project.Networking;

/// <summary>
/// A payload lacks a field that its handler reads, or holds it in a form the handler cannot read.
/// It aborts the handler; the connection logs it and delivers nothing more of that event.
/// </summary>
public sealed class PayloadException : Exception
{
    public PayloadException()
    {
    }

    public PayloadException(string message)
        : base(message)
    {
    }

    public PayloadException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
