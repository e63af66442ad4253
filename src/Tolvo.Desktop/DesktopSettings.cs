using System.Text.Json;
using Project;
using Tolvo.Engine.Storage;

namespace Tolvo.Desktop;

/// <summary>
/// The program's settings after every source has had its say. The command line wins over the
/// environment (TOLVO_SERVER, TOLVO_FEEDBACK_URL), which wins over the optional settings file
/// (settings.json in the preferences folder), which wins over the built-in defaults.
/// </summary>
public sealed record DesktopSettings
{
    public const string SettingsFileName = "settings.json";
    public const string PrefsFileName = "prefs.json";

    public required string PrefsDirectory { get; init; }

    public string PrefsPath => Path.Combine(PrefsDirectory, PrefsFileName);

    public string ServerUrl { get; init; } = ClientSettings.DefaultServerUrl;

    public string FeedbackUrl { get; init; } = "";

    public bool Diagnostics { get; init; }

    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>Where <see cref="ServerUrl"/> came from, for the log.</summary>
    public string ServerUrlSource { get; init; } = "default";

    /// <summary>
    /// Resolves the settings. <paramref name="readFile"/> returns a file's text or null when it does
    /// not exist. Problems with the file are warnings (it is skipped); a bad environment value is an error.
    /// </summary>
    public static (DesktopSettings? Settings, string? Error, IReadOnlyList<string> Warnings) Resolve(
        DesktopOptions options,
        Func<string, string?> environment,
        Func<string, string?> readFile,
        string? defaultPrefsDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(readFile);
        var warnings = new List<string>();
        var directory = options.PrefsDirectory ?? defaultPrefsDirectory ?? PrefsStore.DefaultDirectory();
        var settings = new DesktopSettings { PrefsDirectory = directory };

        var file = ReadFile(Path.Combine(directory, SettingsFileName), readFile, warnings);
        if (file is not null)
        {
            if (file.serverUrl is { } fileServer)
            {
                if (Desktop.ServerUrl.Problem(fileServer, SettingsFileName) is { } problem)
                {
                    warnings.Add(problem + " It is ignored.");
                }
                else
                {
                    settings = settings with { ServerUrl = fileServer, ServerUrlSource = SettingsFileName };
                }
            }

            settings = settings with
            {
                FeedbackUrl = file.feedbackUrl ?? settings.FeedbackUrl,
                WindowWidth = file.windowWidth is >= 90 and <= 16384 ? file.windowWidth.Value : settings.WindowWidth,
                WindowHeight = file.windowHeight is >= 160 and <= 16384 ? file.windowHeight.Value : settings.WindowHeight,
            };
        }

        if (environment("TOLVO_SERVER") is { Length: > 0 } environmentServer)
        {
            if (Desktop.ServerUrl.Problem(environmentServer, "TOLVO_SERVER") is { } problem)
            {
                return (null, problem, warnings);
            }

            settings = settings with { ServerUrl = environmentServer, ServerUrlSource = "TOLVO_SERVER" };
        }

        if (environment("TOLVO_FEEDBACK_URL") is { Length: > 0 } environmentFeedback)
        {
            settings = settings with { FeedbackUrl = environmentFeedback };
        }

        if (options.ServerUrl is { } commandLineServer)
        {
            settings = settings with { ServerUrl = commandLineServer, ServerUrlSource = "--server" };
        }

        settings = settings with
        {
            Diagnostics = options.Diagnostics,
            WindowWidth = options.WindowWidth ?? settings.WindowWidth,
            WindowHeight = options.WindowHeight ?? settings.WindowHeight,
        };
        return (settings, null, warnings);
    }

    /// <summary>The part the game reads.</summary>
    public ClientSettings ToClientSettings() => new()
    {
        ServerUrl = ServerUrl,
        FeedbackUrl = FeedbackUrl,
        Diagnostics = Diagnostics,
    };

    private static SettingsFile? ReadFile(string path, Func<string, string?> readFile, List<string> warnings)
    {
        string? text;
        try
        {
            text = readFile(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            warnings.Add($"The settings file {path} could not be read ({exception.Message}); it is ignored.");
            return null;
        }

        if (text is null)
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<SettingsFile>(text);
        }
        catch (JsonException exception)
        {
            warnings.Add($"The settings file {path} is not valid JSON ({exception.Message}); it is ignored.");
            return null;
        }
    }

    /// <summary>The settings file's fields (all optional).</summary>
    private sealed record SettingsFile(string? serverUrl, string? feedbackUrl, int? windowWidth, int? windowHeight);
}
