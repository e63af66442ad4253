/*
 * Checks how DesktopSettings.Resolve merges the command line, the environment, the settings file
 * and the defaults, and how SettingsFile.Update writes values back. Most tests go through the
 * private Resolve helper, which passes the environment and the file's text as arguments. A fault
 * in the file costs a warning and falls back to the default, while a bad server address in the
 * environment is an error and yields no settings. Two tests go further, one by running the program
 * and one by handing the result to a Game.
 */
using Project;

namespace Tolvo.Desktop.Tests;

public class SettingsTests
{
    private const string Prefs = "/prefs";
    private const string FileServer = "http://file.example:4567/socket.io/?EIO=4&transport=websocket";
    private const string EnvironmentServer = "http://env.example:4567/socket.io/?EIO=4&transport=websocket";
    private const string CommandLineServer = "http://cli.example:4567/socket.io/?EIO=4&transport=websocket";

    /// <summary>
    /// A null argument means an unset variable or a missing file. The file's text is returned only
    /// for the settings file's own path under Prefs, so a lookup anywhere else finds nothing.
    /// </summary>
    private static (DesktopSettings? Settings, string? Error, IReadOnlyList<string> Warnings) Resolve(
        DesktopOptions options, string? environmentServer = null, string? file = null, string? environmentFeedback = null)
    {
        var environment = new Dictionary<string, string?> { ["TOLVO_SERVER"] = environmentServer, ["TOLVO_FEEDBACK_URL"] = environmentFeedback };
        return DesktopSettings.Resolve(
            options,
            name => environment.GetValueOrDefault(name),
            path => path == Path.Combine(Prefs, DesktopSettings.SettingsFileName) ? file : null,
            Prefs);
    }

    /// <summary>
    /// Each source has its own host name, so the resulting address shows which one won, and
    /// ServerUrlSource must name that same source.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, ClientSettings.DefaultServerUrl, "default")]
    [InlineData(null, null, FileServer, FileServer, "settings.json")]
    [InlineData(null, EnvironmentServer, FileServer, EnvironmentServer, "TOLVO_SERVER")]
    [InlineData(CommandLineServer, EnvironmentServer, FileServer, CommandLineServer, "--server")]
    [InlineData(CommandLineServer, null, null, CommandLineServer, "--server")]
    public void The_command_line_beats_the_environment_which_beats_the_settings_file(
        string? commandLine, string? environment, string? fileServer, string expected, string source)
    {
        // With two dollar signs, doubled braces insert a value and single ones stay as JSON.
        var file = fileServer is null ? null : $$"""{ "serverUrl": "{{fileServer}}" }""";
        var (settings, error, _) = Resolve(new DesktopOptions { ServerUrl = commandLine }, environment, file);
        Assert.Null(error);
        Assert.Equal(expected, settings!.ServerUrl);
        Assert.Equal(source, settings.ServerUrlSource);
    }

    [Fact]
    public void The_settings_file_sets_the_feedback_address_and_window_size_unless_overridden()
    {
        const string File = """{ "feedbackUrl": "https://forms.example/f/", "windowWidth": 720, "windowHeight": 1280 }""";
        var (fromFile, _, _) = Resolve(new DesktopOptions(), file: File);
        Assert.Equal("https://forms.example/f/", fromFile!.FeedbackUrl);
        Assert.Equal((720, 1280), (fromFile.WindowWidth, fromFile.WindowHeight));

        // The same file is used again, now outranked from two sides: the options replace the
        // window size and the environment replaces the feedback address.
        var (overridden, _, _) = Resolve(new DesktopOptions { WindowWidth = 360, WindowHeight = 640 }, file: File, environmentFeedback: "https://other.example/");
        Assert.Equal("https://other.example/", overridden!.FeedbackUrl);
        Assert.Equal((360, 640), (overridden.WindowWidth, overridden.WindowHeight));
    }

    [Fact]
    public void Preferences_live_in_the_chosen_folder()
    {
        var (settings, _, _) = Resolve(new DesktopOptions { PrefsDirectory = "/elsewhere" });
        Assert.Equal(Path.Combine("/elsewhere", "prefs.json"), settings!.PrefsPath);
        var (defaults, _, _) = Resolve(new DesktopOptions());
        Assert.Equal(Path.Combine(Prefs, "prefs.json"), defaults!.PrefsPath);
    }

    /// <summary>
    /// The first text is not JSON at all; the second is valid JSON with an unusable address. Both
    /// must leave the default server and exactly one warning.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "serverUrl": "nowhere" }""")]
    public void A_broken_settings_file_is_a_warning_and_is_ignored(string file)
    {
        var (settings, error, warnings) = Resolve(new DesktopOptions(), file: file);
        Assert.Null(error);
        Assert.Equal(ClientSettings.DefaultServerUrl, settings!.ServerUrl);
        Assert.Single(warnings);
    }

    [Fact]
    public void A_bad_server_address_in_the_environment_is_an_error()
    {
        var (settings, error, _) = Resolve(new DesktopOptions(), environmentServer: "localhost:4567");
        Assert.Null(settings);
        Assert.Contains("TOLVO_SERVER", error, StringComparison.Ordinal);
        // The same value through the whole program: it must exit with the usage code and name the
        // variable on the error stream. DISPLAY is set so that a missing display cannot be what
        // ends the run.
        var (exit, _, stderr) = ProgramRun.Run(["--prefs", Path.GetTempPath()], new Dictionary<string, string> { ["DISPLAY"] = ":0", ["TOLVO_SERVER"] = "localhost:4567" });
        Assert.Equal(DesktopProgram.UsageError, exit);
        Assert.Contains("TOLVO_SERVER", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_reads_the_resolved_values()
    {
        var (settings, _, _) = Resolve(new DesktopOptions { ServerUrl = CommandLineServer, Diagnostics = true }, environmentFeedback: "https://forms.example/f/");
        var game = new Tolvo.Engine.Game();
        // ClientSettings.Current takes no game as an argument, so the values are applied to this
        // game and it is made current before they are read.
        settings!.ToClientSettings().ApplyTo(game);
        game.MakeCurrent();
        Assert.Equal(CommandLineServer, ClientSettings.Current.ServerUrl);
        Assert.Equal("https://forms.example/f/", ClientSettings.Current.FeedbackUrl);
        Assert.True(ClientSettings.Current.Diagnostics);
    }

    [Fact]
    public void Values_of_the_wrong_kind_or_out_of_range_fall_back_to_their_defaults_and_the_rest_is_kept()
    {
        // Three values are bad: a text for a number, a number out of range and a text for a
        // boolean. They become 960, null and false with one warning each, while 720, 40 and the
        // feedback address are kept.
        const string File = """{ "windowWidth": 720, "windowHeight": "tall", "windowX": 1e9, "windowY": 40, "fullscreen": "yes", "feedbackUrl": "https://forms.example/f/" }""";
        var (settings, error, warnings) = Resolve(new DesktopOptions(), file: File);
        Assert.Null(error);
        Assert.Equal((720, 960), (settings!.WindowWidth, settings.WindowHeight));
        Assert.Equal((null, 40), (settings.WindowX, settings.WindowY));
        Assert.False(settings.FullScreen);
        Assert.Equal("https://forms.example/f/", settings.FeedbackUrl);
        Assert.Equal(3, warnings.Count);
        Assert.All(["windowHeight", "windowX", "fullscreen"], key => Assert.Contains(warnings, w => w.Contains(key, StringComparison.Ordinal)));
    }

    [Fact]
    public void Saving_the_window_keeps_the_other_settings_and_is_read_back()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, DesktopSettings.SettingsFileName);
        // The width of 300 is there to be replaced; the server address is not part of the update
        // and must survive it.
        File.WriteAllText(path, """{ "serverUrl": "http://10.0.0.5:4567/socket.io/", "windowWidth": 300 }""");
        var lines = new List<string>();
        Assert.True(SettingsFile.Update(path, new Dictionary<string, System.Text.Json.Nodes.JsonNode?> { ["windowWidth"] = 720, ["windowX"] = 15, ["fullscreen"] = true }, lines.Add));
        // Reads the real file back from disk, found through PrefsDirectory, with no environment
        // variable set.
        var (settings, _, warnings) = DesktopSettings.Resolve(new DesktopOptions { PrefsDirectory = folder.Path }, _ => null, File.ReadAllText);
        Assert.Empty(warnings);
        Assert.Equal("http://10.0.0.5:4567/socket.io/", settings!.ServerUrl);
        Assert.Equal((720, 15, true), (settings.WindowWidth, settings.WindowX, settings.FullScreen));

        // A file the player broke is left as it is.
        File.WriteAllText(path, "{ broken");
        Assert.False(SettingsFile.Update(path, new Dictionary<string, System.Text.Json.Nodes.JsonNode?> { ["windowX"] = 1 }, lines.Add));
        Assert.Equal("{ broken", File.ReadAllText(path));
        // The list is shared by both updates, so a single line also shows that the successful one
        // reported nothing.
        Assert.Single(lines);
    }
}
