namespace Project.Networking;

/// <summary>What the menu and the lobby need of the server connection: its state, and sending requests.</summary>
public interface IServerLink
{
    /// <summary>Whether the connection to the game server is up at the moment.</summary>
    bool IsConnected { get; }

    /// <summary>Sends an event without a payload.</summary>
    void Send(string eventName);

    /// <summary>Sends an event with a record, serialised field by field in declaration order.</summary>
    void Send(string eventName, object record);

    /// <summary>
    /// Drops the line and connects again at once, as after a lost line: the server then puts this
    /// player back where it has them (a table it lays anew from its restore).
    /// </summary>
    void Reconnect(string reason);
}
