using System.Globalization;

namespace Tolvo.Engine;

/// <summary>The debug log of the running game: plain lines, "{0}"-formatted lines and error lines.</summary>
public static class Debug
{
    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");

    /// <summary>A line for the game's own log only, never echoed to a terminal (see <see cref="LogEntry.Private"/>).</summary>
    public static void LogPrivate(object? message)
    {
        if (Game.CurrentOrNull is { } game)
        {
            game.Log.Write(LogLevel.Info, message?.ToString() ?? "Null", isPrivate: true);
        }
    }

    public static void LogFormat(string format, params object?[] args) =>
        Write(LogLevel.Info, string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");

    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    public static void LogErrorFormat(string format, params object?[] args) =>
        Write(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogException(Exception exception) => Write(LogLevel.Error, exception.ToString());

    private static void Write(LogLevel level, string text)
    {
        var game = Game.CurrentOrNull;
        if (game is null)
        {
            Console.Error.WriteLine(text);
            return;
        }

        game.Log.Write(level, text);
    }
}
