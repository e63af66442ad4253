namespace Tolvo.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// One line of the debug log, stamped with the frame it was written in. A private line stays in
/// the game's own log and is never echoed to a terminal (it would give hidden cards away).
/// </summary>
public readonly record struct LogEntry(LogLevel Level, string Text, long Frame, bool Private = false)
{
    public override string ToString() => Level == LogLevel.Info ? Text : $"{Level}: {Text}";
}
