using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Tolvo.Testing;

/// <summary>
/// The built game server in a process of its own (<c>dotnet Tolvo.Server.dll</c>), with its
/// settings on the command line, on a loopback port it picks itself. It can be killed outright
/// (SIGKILL, as a crash or a pulled plug) or stopped the way an operator stops it (SIGTERM).
/// </summary>
public sealed class GameServerProcess : IAsyncDisposable
{
    private const string Listening = "Now listening on: ";
    private const int KeptLines = 400;

    // Every process started here, so none outlives a test host that ends without disposing it.
    private static readonly HashSet<Process> Started = [];

    private readonly Queue<string> output = new();
    private readonly TaskCompletionSource<Uri> address = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private StreamWriter? file;

    static GameServerProcess() => AppDomain.CurrentDomain.ProcessExit += (_, _) => KillEverything();

    private GameServerProcess(Process process, string name)
    {
        Process = process;
        Name = name;
    }

    /// <summary>The folder of the server build the tests run against: their own output folder.</summary>
    public static string DefaultDirectory => AppContext.BaseDirectory;

    /// <summary>A name for failure messages (which silo this is).</summary>
    public string Name { get; }

    public Process Process { get; }

    /// <summary>The server's own address (not a relay's).</summary>
    public Uri Address => address.Task.IsCompletedSuccessfully ? address.Task.Result : throw new InvalidOperationException(Name + " has no address yet");

    public int Port => Address.Port;

    public bool Running => !Process.HasExited;

    /// <summary>The last lines the server wrote, for failure messages.</summary>
    public string Output
    {
        get
        {
            lock (output)
                return string.Join('\n', output);
        }
    }

    /// <summary>
    /// Starts the server with <paramref name="settings"/> (such as "--Tolvo:Redis=host:port") and
    /// waits until "/health" answers. Start-up gets a generous <paramref name="patience"/>: the
    /// machine may be busy with builds. With <paramref name="logFile"/> every line it writes also
    /// goes there, stamped with the time it came.
    /// </summary>
    public static async Task<GameServerProcess> StartAsync(
        string name,
        IEnumerable<string> settings,
        IReadOnlyDictionary<string, string>? environment = null,
        string? directory = null,
        TimeSpan? patience = null,
        ProcessStartInfo? start = null,
        string? logFile = null)
    {
        directory ??= DefaultDirectory;
        start ??= new ProcessStartInfo("dotnet");
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.WorkingDirectory = directory;
        start.ArgumentList.Add(Path.Combine(directory, "Tolvo.Server.dll"));
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add("http://127.0.0.1:0");
        foreach (var setting in settings)
            start.ArgumentList.Add(setting);
        // The listening line tells the port the server took; last, so that no quieter log level hides it.
        start.ArgumentList.Add("--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information");
        start.Environment["DOTNET_ENVIRONMENT"] = "Production";
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            start.Environment[key] = value;

        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        var server = new GameServerProcess(process, name);
        if (logFile is not null)
            server.file = new StreamWriter(logFile, append: true) { AutoFlush = true };
        process.OutputDataReceived += (_, e) => server.Take(e.Data);
        process.ErrorDataReceived += (_, e) => server.Take(e.Data);
        process.Exited += (_, _) => server.address.TrySetException(new InvalidOperationException($"{name} ended before it listened:\n{server.Output}"));
        if (!process.Start())
            throw new InvalidOperationException("could not start " + name);
        lock (Started)
            Started.Add(process);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            await server.WaitUntilHealthyAsync(patience ?? TimeSpan.FromSeconds(90)).ConfigureAwait(false);
        }
        catch
        {
            await server.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return server;
    }

    /// <summary>What "/health" says now.</summary>
    public async Task<JsonObject> HealthAsync(CancellationToken cancellationToken = default)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var text = await http.GetStringAsync(new Uri(Address, "/health"), cancellationToken).ConfigureAwait(false);
        return JsonNode.Parse(text)!.AsObject();
    }

    /// <summary>SIGKILL: the process ends at once, writing nothing more anywhere.</summary>
    public async Task KillAsync()
    {
        if (!Process.HasExited)
            Process.Kill();
        await Process.WaitForExitAsync().ConfigureAwait(false);
    }

    /// <summary>SIGTERM: the server says goodbye to its peers and ends; killed if it takes longer than <paramref name="patience"/>.</summary>
    public async Task StopAsync(TimeSpan? patience = null)
    {
        if (Process.HasExited)
            return;
        using (var kill = Process.Start("kill", ["-TERM", Process.Id.ToString(CultureInfo.InvariantCulture)]))
            await kill.WaitForExitAsync().ConfigureAwait(false);
        using var timeout = new CancellationTokenSource(patience ?? TimeSpan.FromSeconds(30));
        try
        {
            await Process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            await KillAsync().ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync().ConfigureAwait(false);
        lock (Started)
            Started.Remove(Process);
        Process.Dispose();
        lock (output)
        {
            file?.Dispose();
            file = null;
        }
    }

    private async Task WaitUntilHealthyAsync(TimeSpan patience)
    {
        using var timeout = new CancellationTokenSource(patience);
        try
        {
            await address.Task.WaitAsync(timeout.Token).ConfigureAwait(false);
            while (true)
            {
                try
                {
                    await HealthAsync(timeout.Token).ConfigureAwait(false);
                    return;
                }
                catch (HttpRequestException)
                {
                    await Task.Delay(50, timeout.Token).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"{Name} did not answer /health within {patience.TotalSeconds:F0} s:\n{Output}");
        }
    }

    private void Take(string? line)
    {
        if (line is null)
            return;
        lock (output)
        {
            output.Enqueue(line);
            if (output.Count > KeptLines)
                output.Dequeue();
            file?.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}");
        }
        int at = line.IndexOf(Listening, StringComparison.Ordinal);
        if (at >= 0 && Uri.TryCreate(line[(at + Listening.Length)..].Trim(), UriKind.Absolute, out var url))
            address.TrySetResult(url);
    }

    private static void KillEverything()
    {
        lock (Started)
        {
            foreach (var process in Started)
            {
                try
                {
                    process.Kill();
                }
                catch (InvalidOperationException)
                {
                    // already gone
                }
            }
        }
    }
}
