using Tolvo.Engine.Audio;
using Tolvo.Engine.UI;

namespace Tolvo.Engine;

/// <summary>What a host gives a new game: the view size and the services of the platform.</summary>
public sealed class GameOptions
{
    /// <summary>Width of the game view in pixels.</summary>
    public int Width { get; init; } = 540;

    /// <summary>Height of the game view in pixels.</summary>
    public int Height { get; init; } = 960;

    /// <summary>The preferences file; null keeps preferences in memory only.</summary>
    public string? PrefsPath { get; init; }

    public IAudioOutput? Audio { get; init; }

    public IClipboard? Clipboard { get; init; }

    public Action<LogEntry>? LogSink { get; init; }

    /// <summary>How the game's text is measured for layout; null measures in the bundled fonts, as the window draws them.</summary>
    public ITextMeasurer? TextMeasurer { get; init; }

    /// <summary>
    /// The date and time of day, for what is stamped with them (the name a damaged preferences
    /// file is kept under, a clock-seeded shuffle); null is the real one. Game time is <see cref="Clock"/>.
    /// </summary>
    public TimeProvider? WallClock { get; init; }
}
