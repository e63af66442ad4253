/*
 * Starts the built program as a separate process, sends it a signal with kill, and judges the exit
 * code and the text it wrote. Start builds the command line, and StartHosting repeats it when the
 * chosen port was lost. RunningProgram owns the process and gathers both of its output streams in
 * one transcript, which the tests poll to learn when to send the signal. The transcript also
 * serves as the message of failed assertions.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tolvo.Desktop.Tests;

/// <summary>
/// A stop signal ends the built program cleanly in every mode: the game closes its connection,
/// the server it hosts stops after that, and the process exits with 0.
/// </summary>
public class SignalTests
{
    public static TheoryData<string, bool> Cases => new()
    {
        { "TERM", false },
        { "INT", false },
        { "TERM", true },
        { "INT", true },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void A_signal_at_the_menu_stops_the_game_and_then_its_hosted_server(string signal, bool window)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Signals are sent with kill.");
        Skip.If(window && !HasDisplay(), "No display to open a window on.");
        using var folder = new TempFolder();
        // Declared after the folder and therefore disposed before it, so the process has been
        // ended when the folder goes.
        using var program = StartHosting(folder, window);
        // The signal must wait for this line, or it would arrive during startup, which the other
        // test covers.
        Assert.True(program.WaitForLine("Our clients ID"), program.Transcript());
        // Makes sure the program hosts its own server; with a foreign one the order of shutdown
        // would not be tested.
        Assert.Contains("started one in this program", program.Transcript(), StringComparison.Ordinal);

        program.Signal(signal);

        Assert.True(program.Process.WaitForExit(TimeSpan.FromSeconds(20)), program.Transcript());
        // The wait with a time limit can return before the last output has been handled; the one
        // without a limit also waits for the end of both streams.
        program.Process.WaitForExit();
        var transcript = program.Transcript();
        Assert.Equal(0, program.Process.ExitCode);
        Assert.Contains("has stopped", transcript, StringComparison.Ordinal);
        // This word would mean the client lost its server before closing its own connection, so
        // that the two stopped in the wrong order.
        Assert.DoesNotContain("reconnecting", transcript, StringComparison.Ordinal);
        Assert.DoesNotContain("did not end in time", transcript, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_signal_while_the_program_starts_still_ends_it()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Signals are sent with kill.");
        using var folder = new TempFolder();
        using var program = Start(folder, window: false);
        // Before anything is up: as soon as the runtime has installed its signal handling.
        Assert.True(program.WaitForLine("preferences:"), program.Transcript());
        program.Signal("TERM");
        Assert.True(program.Process.WaitForExit(TimeSpan.FromSeconds(20)), program.Transcript());
        Assert.Equal(0, program.Process.ExitCode);
    }

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Starts the program with a server address of a free port, which it hosts itself. The port is
    /// free when probed, but an outgoing connection of another test may take it before the program
    /// binds it: then the program is started again on another port.
    /// </summary>
    private static RunningProgram StartHosting(TempFolder folder, bool window)
    {
        const string BindFailed = "could not start";
        for (int attempt = 1; ; attempt++)
        {
            var program = Start(folder, window);
            // Either text ends the wait, so a failed bind does not cost the full minute. The
            // result is ignored because the transcript is examined next.
            program.WaitForLine("Our clients ID", BindFailed);
            // The third attempt is returned whatever happened, and the caller's assertions then
            // show its transcript.
            if (attempt == 3 || !program.Transcript().Contains(BindFailed, StringComparison.Ordinal))
            {
                return program;
            }

            program.Dispose();
        }
    }

    private static RunningProgram Start(TempFolder folder, bool window)
    {
        var url = $"http://127.0.0.1:{FreePort()}/socket.io/?EIO=4&transport=websocket";
        // The lines the tests wait for include progress messages, which the program writes to the
        // terminal only with --verbose.
        var args = new List<string> { "--prefs", folder.Path, "--server", url, "--verbose" };
        if (!window)
        {
            args.Add("--headless");
        }

        return new RunningProgram(BuiltProgram.StartInfo([.. args]));
    }

    /// <summary>
    /// The port is released again on return, so it is only likely, not certain, to be free when the
    /// program binds it.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private sealed class RunningProgram : IDisposable
    {
        private readonly StringBuilder lines = new();
        /// <summary>
        /// Guards lines: the two streams report on background threads while the test thread reads
        /// the transcript.
        /// </summary>
        private readonly Lock gate = new();

        public RunningProgram(ProcessStartInfo start)
        {
            Process = new Process { StartInfo = start };
            // Handlers are attached before the start and reading begins right after it. Both
            // streams must be drained, since a full pipe would block the program.
            Process.OutputDataReceived += (_, e) => Add(e.Data);
            Process.ErrorDataReceived += (_, e) => Add(e.Data);
            Process.Start();
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public Process Process { get; }

        /// <summary>Waits (bounded, for a slow machine) until the program has written one of the lines.</summary>
        public bool WaitForLine(params string[] texts)
        {
            var watch = Stopwatch.StartNew();
            // Stops early when the program has exited, as it will write nothing more.
            while (watch.Elapsed < TimeSpan.FromSeconds(60) && !Process.HasExited)
            {
                if (HasWritten(texts))
                {
                    return true;
                }

                Thread.Sleep(20);
            }

            // A last look, for a line that arrived after the loop's last check.
            return HasWritten(texts);
        }

        private bool HasWritten(string[] texts)
        {
            // Searches everything written so far, so a line that came before the call counts too.
            var transcript = Transcript();
            return texts.Any(text => transcript.Contains(text, StringComparison.Ordinal));
        }

        public void Signal(string name)
        {
            using var kill = Process.Start("kill", ["-" + name, Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            // Once kill has ended, the signal has been sent, and the caller can start timing the
            // exit.
            kill.WaitForExit();
        }

        public string Transcript()
        {
            lock (gate)
            {
                return lines.ToString();
            }
        }

        public void Dispose()
        {
            // Reached with a live process when a test fails early; disposing the Process object
            // alone would leave the program running.
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
            }

            Process.Dispose();
        }

        private void Add(string? line)
        {
            // Null marks the end of a stream, not an empty line.
            if (line is null)
            {
                return;
            }

            lock (gate)
            {
                lines.AppendLine(line);
            }
        }
    }
}
