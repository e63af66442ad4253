using System.Globalization;
using System.Text;
using Microsoft.Extensions.Configuration;
using Project;
using Tolvo.Engine.Storage;

namespace Tolvo.Desktop;

/// <summary>
/// The program's settings after every source has had its say, read through the configuration
/// library in three layers: the optional settings file (settings.json in the preferences folder),
/// then the environment (TOLVO_SERVER, TOLVO_FEEDBACK_URL), then the command line; a later layer
/// wins, and the built-in defaults fill what none of them sets.
/// </summary>
public sealed record DesktopSettings
{
    public const string SettingsFileName = "settings.json";
    public const string PrefsFileName = "prefs.json";

    private const string EnvironmentLayer = "TOLVO_";

    public required string PrefsDirectory { get; init; }

    public string PrefsPath => Path.Combine(PrefsDirectory, PrefsFileName);

    public string SettingsPath => Path.Combine(PrefsDirectory, SettingsFileName);

    public string ServerUrl { get; init; } = ClientSettings.DefaultServerUrl;

    public string FeedbackUrl { get; init; } = "";

    public bool Diagnostics { get; init; }

    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>Where the window was last time; the desktop places it when unset.</summary>
    public int? WindowX { get; init; }

    public int? WindowY { get; init; }

    public bool FullScreen { get; init; }

    /// <summary>Whether the window size came from the settings file (chosen or remembered), not the default.</summary>
    public bool WindowSizeFromFile { get; init; }

    /// <summary>Where <see cref="ServerUrl"/> came from, for the log.</summary>
    public string ServerUrlSource { get; init; } = "default";

    /// <summary>
    /// Resolves the settings. <paramref name="readFile"/> returns a file's text or null when it does
    /// not exist. Problems with the file are warnings (a value of the wrong kind or out of range
    /// falls back to its default, the rest is kept; unreadable JSON is skipped whole); a bad
    /// environment value is an error.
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
        var file = FileLayer(Path.Combine(directory, SettingsFileName), readFile, warnings);
        var environmentValues = new Dictionary<string, string?>
        {
            ["serverUrl"] = NonEmpty(environment("TOLVO_SERVER")),
            ["feedbackUrl"] = NonEmpty(environment("TOLVO_FEEDBACK_URL")),
        };
        if (environmentValues["serverUrl"] is { } environmentServer && Desktop.ServerUrl.Problem(environmentServer, "TOLVO_SERVER") is { } problem)
        {
            return (null, problem, warnings);
        }

        var commandLine = new Dictionary<string, string?>
        {
            ["serverUrl"] = options.ServerUrl,
            ["windowWidth"] = options.WindowWidth?.ToString(CultureInfo.InvariantCulture),
            ["windowHeight"] = options.WindowHeight?.ToString(CultureInfo.InvariantCulture),
        };
        var builder = new ConfigurationBuilder();
        if (file is not null)
        {
            builder.AddConfiguration(file);
        }

        var configuration = builder
            .AddInMemoryCollection(Present(environmentValues))
            .AddInMemoryCollection(Present(commandLine))
            .Build();
        var read = new SettingsReader(configuration, SettingsFileName, warnings);
        var defaults = new DesktopSettings { PrefsDirectory = directory };
        var settings = defaults with
        {
            FeedbackUrl = configuration["feedbackUrl"] ?? defaults.FeedbackUrl,
            Diagnostics = options.Diagnostics,
            WindowWidth = read.Int("windowWidth", defaults.WindowWidth, 90, 16384),
            WindowHeight = read.Int("windowHeight", defaults.WindowHeight, 160, 16384),
            WindowX = read.OptionalInt("windowX", -100_000, 100_000),
            WindowY = read.OptionalInt("windowY", -100_000, 100_000),
            FullScreen = read.Bool("fullscreen", defaults.FullScreen),
            WindowSizeFromFile = file?["windowWidth"] is not null || file?["windowHeight"] is not null,
        };

        var source = options.ServerUrl is not null ? "--server"
            : environmentValues["serverUrl"] is not null ? "TOLVO_SERVER"
            : SettingsFileName;
        if (configuration["serverUrl"] is { } server)
        {
            if (source == SettingsFileName && Desktop.ServerUrl.Problem(server, SettingsFileName) is { } fileProblem)
            {
                warnings.Add(fileProblem + " It is ignored.");
            }
            else
            {
                settings = settings with { ServerUrl = server, ServerUrlSource = source };
            }
        }

        return (settings, null, warnings);
    }

    /// <summary>The part the game reads.</summary>
    public ClientSettings ToClientSettings() => new()
    {
        ServerUrl = ServerUrl,
        FeedbackUrl = FeedbackUrl,
        Diagnostics = Diagnostics,
    };

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;

    private static IEnumerable<KeyValuePair<string, string?>> Present(Dictionary<string, string?> values) =>
        values.Where(static pair => pair.Value is not null);

    /// <summary>The settings file as a configuration layer, or null when it is missing or unreadable (a warning).</summary>
    private static IConfiguration? FileLayer(string path, Func<string, string?> readFile, List<string> warnings)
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
            return new ConfigurationBuilder().AddJsonStream(new MemoryStream(Encoding.UTF8.GetBytes(text))).Build();
        }
        catch (Exception exception) when (exception is FormatException or InvalidDataException or System.Text.Json.JsonException)
        {
            warnings.Add($"The settings file {path} is not valid JSON ({exception.Message}); it is ignored.");
            return null;
        }
    }
}
