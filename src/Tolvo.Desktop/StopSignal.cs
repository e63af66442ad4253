using System.Runtime.InteropServices;

namespace Tolvo.Desktop;

/// <summary>
/// Turns SIGINT (Ctrl+C) and SIGTERM into a request to end the program: the frame loop finishes its
/// frame, the game closes its connection and the hosted server stops after it. A second signal, or
/// a shutdown that takes longer than <see cref="Deadline"/>, ends the process at once.
/// </summary>
internal sealed class StopSignal : IDisposable
{
    /// <summary>How long a requested stop may take before the process is ended regardless.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(1.8);

    private readonly CancellationTokenSource stop = new();
    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly Action<string> log;
    private Timer? watchdog;
    private int signals;

    public StopSignal(Action<string> log)
    {
        this.log = log;
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
        }
    }

    /// <summary>Cancelled when a stop has been asked for.</summary>
    public CancellationToken Token => stop.Token;

    public bool Requested => stop.IsCancellationRequested;

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }

        watchdog?.Dispose();
        stop.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref signals) > 1)
        {
            // A second Ctrl+C means "now": the default action ends the process.
            context.Cancel = false;
            return;
        }

        context.Cancel = true;
        watchdog = new Timer(_ => ForceExit(), null, Deadline, Timeout.InfiniteTimeSpan);
        stop.Cancel();
    }

    private void ForceExit()
    {
        log("tolvo: the program did not end in time after the stop signal; ending it now.");
        Environment.Exit(DesktopProgram.Success);
    }
}
