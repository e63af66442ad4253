/*
 * Runs the headless program briefly through ProgramRun, with and without --verbose, and searches
 * what it wrote. Each run keeps its preferences in a temporary folder of its own, and --quit-after
 * ends it.
 */
using System.Text.RegularExpressions;

namespace Tolvo.Desktop.Tests;

/// <summary>What reaches the terminal: by default only warnings, errors and the operator's few lines; everything with --verbose, except the solitaire's deal.</summary>
public partial class QuietTerminalTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_writes_its_steps_to_the_terminal_only_when_asked(bool verbose)
    {
        using var folder = new TempFolder();
        string[] args = ["--headless", "--quit-after", "0.2", "--no-local-server", "--prefs", folder.Path, "--server", "http://127.0.0.1:9/socket.io/"];
        var (exit, output, error) = ProgramRun.Run(verbose ? [.. args, "--verbose"] : args, ProgramRun.WithoutDisplay);
        Assert.Equal(0, exit);
        // Comparing with the flag checks both directions: the line must be there when verbose and
        // absent when not.
        Assert.Equal(verbose, output.Contains("Menu Manager Start", StringComparison.Ordinal));
        Assert.Equal(verbose, output.Contains("Server: http://127.0.0.1:9/", StringComparison.Ordinal));
        Assert.DoesNotContain("Menu Manager Start", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_solitaire_deal_never_reaches_the_terminal(bool verbose)
    {
        using var folder = new TempFolder();
        string[] args = ["--headless", "--solitaire", "--quit-after", "0.2", "--prefs", folder.Path];
        var (exit, output, error) = ProgramRun.Run(verbose ? [.. args, "--verbose"] : args, ProgramRun.WithoutDisplay);
        Assert.Equal(0, exit);
        Assert.DoesNotMatch(CardName(), output + error);
    }

    /// <summary>
    /// Multiline anchors the pattern to single lines, so only a line that is just a card, such as
    /// "H10", matches. The optional \r is needed because $ matches only before \n.
    /// </summary>
    [GeneratedRegex(@"^[CDHS](A|[2-9]|10|J|Q|K)\r?$", RegexOptions.Multiline)]
    private static partial Regex CardName();
}
