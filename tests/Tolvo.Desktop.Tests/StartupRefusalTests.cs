/*
 * Checks that the desktop program turns down bad starts with a readable message: no display to
 * open a window on, or a screenshot path that cannot be written. Each rule is tested twice over,
 * first directly through DisplayCheck.Problem and ScreenshotFile.Problem, which return null for
 * acceptable input and a reason otherwise, then through a run of the program that must end with
 * DesktopProgram.Failure and the same reason on its error output. The display runs are skipped
 * outside Linux.
 */
using System.Diagnostics;
using Tolvo.Engine.Raylib;

namespace Tolvo.Desktop.Tests;

public class StartupRefusalTests
{
    /// <summary>
    /// A blank value counts as unset, so "" with "  " is refused like two nulls, while either
    /// variable alone is enough. The last row has neither and still passes because needsVariable is
    /// false.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("", "  ", true, false)]
    [InlineData(":0", null, true, true)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData(null, null, false, true)]
    public void A_window_needs_an_X11_or_Wayland_display_where_those_exist(string? display, string? wayland, bool needsVariable, bool canOpen)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var problem = DisplayCheck.Problem(name => environment.GetValueOrDefault(name), needsVariable);
        Assert.Equal(canOpen, problem is null);
        if (problem is not null)
        {
            // The refusal has to name the way out, so a user without a display learns of the
            // headless option.
            Assert.Contains("--headless", problem, StringComparison.Ordinal);
        }
    }

    [SkippableFact]
    public void Without_a_display_the_program_refuses_before_opening_anything()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Displays are named by environment variables on Linux only.");
        var (exit, _, error) = ProgramRun.Run(["--gallery", "--no-local-server"], ProgramRun.WithoutDisplay);
        Assert.Equal(DesktopProgram.Failure, exit);
        Assert.Contains("No display", error, StringComparison.Ordinal);
        Assert.Contains("--headless", error, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void The_built_program_without_display_variables_exits_with_a_message_and_no_crash()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Displays are named by environment variables on Linux only.");
        var start = BuiltProgram.StartInfo("--no-local-server");
        // Only the child's copy of the environment is changed; both variables must go, since
        // either one would satisfy the check.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        var (exit, _, error) = BuiltProgram.Run(start, TimeSpan.FromSeconds(60));
        Assert.Equal(DesktopProgram.Failure, exit);
        Assert.Contains("No display", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("shot.jpg", "must end in .png")]
    [InlineData("no-such-folder/shot.png", "does not exist")]
    [InlineData("", "empty")]
    public void A_screenshot_path_that_cannot_be_written_is_refused(string relative, string reason)
    {
        using var folder = new TempFolder();
        // The empty case bypasses Path.Combine, which would return the folder itself for an empty
        // second part and so test a different refusal.
        var path = relative.Length == 0 ? "" : Path.Combine(folder.Path, relative);
        Assert.Contains(reason, ScreenshotFile.Problem(path), StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_path_that_is_a_folder_is_refused_and_a_good_one_accepted()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "x.png"));
        Assert.Contains("is a directory", ScreenshotFile.Problem(Path.Combine(folder.Path, "x.png")), StringComparison.Ordinal);
        Assert.Null(ScreenshotFile.Problem(Path.Combine(folder.Path, "shot.png")));
        // Only the x.png folder made above may be there: checking shot.png must leave no trial
        // file behind.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void An_unwritable_screenshot_path_ends_the_program_with_code_one()
    {
        using var folder = new TempFolder();
        // The display is supplied so that the run gets past that check and fails on the path,
        // whose "missing" folder is never created.
        var (exit, _, error) = ProgramRun.Run(["--screenshot", Path.Combine(folder.Path, "missing", "shot.png")], ProgramRun.WithDisplay);
        Assert.Equal(DesktopProgram.Failure, exit);
        Assert.Contains("does not exist", error, StringComparison.Ordinal);
    }
}
