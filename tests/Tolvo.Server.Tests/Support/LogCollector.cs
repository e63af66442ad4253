/*
 * Gathers the formatted lines of every logger it hands out in one concurrent queue, so a test can
 * search them while server threads are still writing.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Tolvo.Server.Tests.Support;

/// <summary>Keeps every log line of one server so tests can check what was refused and that no secret was written.</summary>
public sealed class LogCollector : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();

    /// <summary>
    /// A snapshot: lines logged later do not appear in a list already returned.
    /// </summary>
    public IReadOnlyList<string> Lines => [.. lines];

    public bool Contains(string fragment) => lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Sink(LogCollector owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Debug;

        /// <summary>
        /// The exception's full text is appended, so a search covers its message and stack trace
        /// too.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)}{(exception is null ? "" : " " + exception)}");
    }
}
