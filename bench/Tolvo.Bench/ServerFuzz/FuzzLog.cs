using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Tolvo.Bench.ServerFuzz;

/// <summary>Counts the server's log lines and their bytes, and keeps the first few that must not happen.</summary>
internal sealed class FuzzLog : ILoggerProvider
{
    private long lines;
    private long bytes;
    private long warnings;

    public ConcurrentQueue<string> Faults { get; } = new();

    public long Lines => Interlocked.Read(ref lines);

    public long Bytes => Interlocked.Read(ref bytes);

    public long Warnings => Interlocked.Read(ref warnings);

    public ILogger CreateLogger(string categoryName) => new Sink(this);

    public void Dispose()
    {
    }

    private sealed class Sink(FuzzLog owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var text = formatter(state, exception);
            Interlocked.Increment(ref owner.lines);
            Interlocked.Add(ref owner.bytes, text.Length + 1);
            if (logLevel == LogLevel.Warning)
                Interlocked.Increment(ref owner.warnings);
            // An error, a stack trace or a line broken by client text is a finding.
            if ((logLevel >= LogLevel.Error || exception is not null || text.Contains('\n') || text.Contains('\0')) && owner.Faults.Count < 20)
                owner.Faults.Enqueue($"{logLevel}: {text} {exception}");
        }
    }
}
