using Tolvo.Engine;

namespace Project.Networking;

/// <summary>The connection's diagnostics into the running game's debug log.</summary>
internal sealed class DebugConnectionLog : IConnectionLog
{
    public static readonly DebugConnectionLog Instance = new();

    public void Log(string message) => Debug.Log(message);

    public void LogError(string message) => Debug.LogError(message);
}
