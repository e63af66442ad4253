namespace Project.Networking;

/// <summary>
/// Where the connection writes its diagnostics. It is called on the frame thread only: lines that
/// arise on the network threads are queued and written by <see cref="SocketConnection.Dispatch"/>.
/// </summary>
public interface IConnectionLog
{
    void Log(string message);

    void LogError(string message);
}
