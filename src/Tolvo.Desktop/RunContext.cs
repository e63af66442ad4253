using Tolvo.Engine;

namespace Tolvo.Desktop;

/// <summary>What one run of the program carries from its start to the loop: options, settings, the hosted server starting, the stop signal and where lines go.</summary>
internal sealed record RunContext(
    DesktopOptions Options,
    DesktopSettings Settings,
    Task<LocalServer?> Server,
    StopSignal Stop,
    Action<LogEntry> GameLine,
    Action<string> Log,
    Action<string> Detail)
{
    /// <summary>Waits for the hosted server to be up (or not needed); false when a stop came first.</summary>
    public bool WaitForServer()
    {
        try
        {
            Server.Wait(Stop.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
