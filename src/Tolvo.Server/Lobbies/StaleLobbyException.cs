namespace Tolvo.Server.Lobbies;

/// <summary>
/// A lobby grain found a newer state in the store than its own (another silo held the lobby
/// meanwhile): this copy takes no more commands and goes; the caller tries again and reaches the
/// copy that holds the newer state.
/// </summary>
[GenerateSerializer]
public sealed class StaleLobbyException : Exception
{
    public StaleLobbyException()
        : base("this copy of the lobby is stale: the store holds a newer one")
    {
    }

    public StaleLobbyException(string message)
        : base(message)
    {
    }

    public StaleLobbyException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
