/*
 * Pins down the command line in two ways. Most cases call CommandLine.Parse in-process and look at
 * the options or the error it returns. The last test runs the program through ProgramRun and
 * checks the exit code and which stream carries the text.
 */
using Project.Scenes;

namespace Tolvo.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Some flags imply others: "--solitaire-deal" alone starts Solitaire and "--table" starts the
    /// table scene. Values may follow a space or an equals sign, and repeating the same scene flag
    /// is allowed. The deal 1000000 is the highest accepted; 1000001 is among the refused ones
    /// below.
    /// </summary>
    public static TheoryData<string[], DesktopOptions> Accepted => new()
    {
        { [], new DesktopOptions() },
        { ["--headless"], new DesktopOptions { Headless = true } },
        { ["--gallery", "--diagnostics"], new DesktopOptions { Start = StartScene.Gallery, Diagnostics = true } },
        { ["--solitaire", "--no-local-server"], new DesktopOptions { Start = StartScene.Solitaire, NoLocalServer = true } },
        { ["--solitaire-deal", "1000000"], new DesktopOptions { Start = StartScene.Solitaire, SolitaireDeal = 1_000_000 } },
        { ["--solitaire", "--solitaire-deal=7"], new DesktopOptions { Start = StartScene.Solitaire, SolitaireDeal = 7 } },
        { ["--tutorial", "--screenshot", "shot.png"], new DesktopOptions { Start = StartScene.Tutorial, ScreenshotPath = "shot.png" } },
        { ["--screenshot", "shot.png", "--quit-after", "2.5"], new DesktopOptions { ScreenshotPath = "shot.png", QuitAfterSeconds = 2.5 } },
        { ["--screenshot=shot.png"], new DesktopOptions { ScreenshotPath = "shot.png" } },
        { ["--prefs", "/tmp/p", "--size", "720x1280"], new DesktopOptions { PrefsDirectory = "/tmp/p", WindowWidth = 720, WindowHeight = 1280 } },
        { ["--server", "http://10.0.0.5:4567/socket.io/?EIO=4&transport=websocket"], new DesktopOptions { ServerUrl = "http://10.0.0.5:4567/socket.io/?EIO=4&transport=websocket" } },
        { ["--gallery", "--gallery"], new DesktopOptions { Start = StartScene.Gallery } },
        { ["--help"], new DesktopOptions { Help = true } },
        { ["--table", "3", "--table-stage", "Scores"], new DesktopOptions { Start = StartScene.Table, TablePlayers = 3, TableStage = TableDemoStage.Scores } },
        { ["--table=2"], new DesktopOptions { Start = StartScene.Table, TablePlayers = 2 } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Flags_are_read_into_options(string[] args, DesktopOptions expected)
    {
        var result = CommandLine.Parse(args);
        Assert.Null(result.Error);
        // The expected object is a separate instance, so DesktopOptions has to compare by value. A
        // flag that also changed an option the row does not set would fail here.
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// Each reason is only a part of the error text. Some rows hold values a plain parse might let
    /// through: "NaN" is a valid double, "10x10" has the right form, and "7" is a number where a
    /// stage name is wanted. After "--screenshot", the next flag "--gallery" is not taken as the
    /// file name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fullscreen" }, "Unknown option: --fullscreen")]
    [InlineData(new[] { "gallery" }, "Unexpected argument: gallery")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--screenshot", "--gallery" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--quit-after", "soon" }, "positive number of seconds")]
    [InlineData(new[] { "--quit-after", "-1" }, "positive number of seconds")]
    [InlineData(new[] { "--quit-after", "NaN" }, "positive number of seconds")]
    [InlineData(new[] { "--size", "720" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "10x10" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--server", "not a url" }, "is not a server address")]
    [InlineData(new[] { "--server", "ftp://host/" }, "is not a server address")]
    [InlineData(new[] { "--prefs" }, "--prefs needs a directory")]
    [InlineData(new[] { "--gallery", "--solitaire" }, "cannot be combined")]
    [InlineData(new[] { "--solitaire-deal", "0" }, "from 1 to 1000000")]
    [InlineData(new[] { "--solitaire-deal", "1000001" }, "from 1 to 1000000")]
    [InlineData(new[] { "--solitaire-deal", "-3" }, "from 1 to 1000000")]
    [InlineData(new[] { "--solitaire-deal" }, "from 1 to 1000000")]
    [InlineData(new[] { "--tutorial", "--solitaire-deal", "5" }, "cannot be combined")]
    [InlineData(new[] { "--table", "4", "--gallery" }, "cannot be combined")]
    [InlineData(new[] { "--table", "5" }, "from 2 to 4")]
    [InlineData(new[] { "--table" }, "from 2 to 4")]
    [InlineData(new[] { "--table", "4", "--table-stage", "later" }, "--table-stage needs one of")]
    [InlineData(new[] { "--table", "4", "--table-stage", "7" }, "--table-stage needs one of")]
    [InlineData(new[] { "--table-stage", "ready" }, "needs --table")]
    [InlineData(new[] { "--tutorial", "--solitaire" }, "cannot be combined")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "cannot be combined with --headless")]
    public void Bad_flags_are_refused_with_a_reason(string[] args, string reason)
    {
        var result = CommandLine.Parse(args);
        Assert.False(result.Ok);
        // The comparison is ordinal, so a change of letter case in an error message breaks these
        // rows.
        Assert.Contains(reason, result.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, DesktopProgram.UsageError, "Unknown option: --bogus")]
    [InlineData(new[] { "--quit-after", "x" }, DesktopProgram.UsageError, "--quit-after")]
    [InlineData(new[] { "--help" }, DesktopProgram.Success, "")]
    public void The_program_exits_with_the_code_for_the_outcome(string[] args, int code, string message)
    {
        var (exit, output, error) = ProgramRun.Run(args, ProgramRun.WithDisplay);
        Assert.Equal(code, exit);
        Assert.Contains(message, error, StringComparison.Ordinal);
        // Usage is expected in both outcomes but on different streams: standard output when help
        // was asked for, standard error after a bad flag.
        Assert.Contains("Usage: tolvo", code == DesktopProgram.Success ? output : error, StringComparison.Ordinal);
    }
}
