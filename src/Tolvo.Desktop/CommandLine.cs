/*
 * Turns the argument list into a DesktopOptions record, or into a message that says why it was
 * refused. Parse walks the list once, and each accepted flag replaces the record with a changed
 * copy. The helpers share one convention: null means success, and a string is the error to show.
 * The first error ends the reading. Rules that involve two flags, such as --headless with
 * --screenshot, are checked after the loop, so the order in which those flags are given does not
 * matter.
 */
using System.Globalization;
using Project.Scenes;

namespace Tolvo.Desktop;

/// <summary>The outcome of reading the command line: the options, or why they were refused.</summary>
public sealed record CommandLineResult(DesktopOptions Options, string? Error)
{
    /// <summary>
    /// Check this before using Options: after an error they hold only what was read up to that
    /// point.
    /// </summary>
    public bool Ok => Error is null;
}

/// <summary>Reads the program's flags ("--flag value" or "--flag=value").</summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand beside the switch in Parse, so a new flag or a changed limit has to be
    /// entered in both places.
    /// </summary>
    public const string Usage = """
        Usage: tolvo [options]

          --headless             run without a window (no display needed)
          --screenshot FILE      draw about one second of the game, write the view to FILE (.png) and exit
          --quit-after SECONDS   exit after this much game time
          --prefs DIR            keep preferences in DIR/prefs.json (and read DIR/settings.json)
          --size WIDTHxHEIGHT    initial window size in pixels (default 540x960)
          --gallery              open the gallery of cards and widgets
          --solitaire            open the solitaire game (leaving it opens the main menu)
          --solitaire-deal N     open the solitaire with deal number N (1 to 1000000)
          --table N              deal a demo match table of N players (2 to 4) without a server
          --table-stage STAGE    how far the demo table is played: dealt (default), ready, play,
                                 drawn, looking, called, reveal, scores, quit, offline,
                                 confirm, history or again
          --tutorial             open the tutorial (leaving it opens the main menu)
          --server URL           game server (socket.io over WebSocket)
          --no-local-server      never start the game server inside this program
          --diagnostics          make the menu's diagnostic operations reachable
          --verbose              write every log line of the game to the terminal
          --help                 show this text

        Environment: TOLVO_SERVER (server URL), TOLVO_FEEDBACK_URL (feedback form address).
        """;

    /// <summary>
    /// Bad input comes back as an error in the result; only a null list throws.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first '=' only: "--prefs=a=b" gives the flag "--prefs" and the value
            // "a=b". The position must exceed 2 so that a name stands between the dashes and the
            // sign; "--=x" stays whole and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                inlineValue = arg[(equals + 1)..];
                arg = arg[..equals];
            }

            // Yields the inline value, else the next argument, else null. It may consume an
            // argument, so call it at most once per flag. A next argument starting with "--"
            // counts as another flag and is left alone; such a value can only be given inline.
            // "--prefs=" yields an empty string, not null.
            string? Value()
            {
                if (inlineValue is not null)
                {
                    return inlineValue;
                }

                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    // Moves the loop's own index, so the value is not read again as a flag.
                    return args[++i];
                }

                return null;
            }

            string? error = null;
            switch (arg)
            {
                // Reading goes on after this flag, so a later mistake is still reported as an
                // error.
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--gallery":
                    error = SetStart(ref options, StartScene.Gallery);
                    break;
                case "--solitaire":
                    error = SetStart(ref options, StartScene.Solitaire);
                    break;
                case "--solitaire-deal":
                    var deal = Value();
                    // NumberStyles.None admits digits only, without sign, spaces or separators. A
                    // missing value is null, fails to parse and shows as '' in the message.
                    error = int.TryParse(deal, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && SolitaireGame.DealNumbers.IsValid(number)
                        ? null
                        : $"--solitaire-deal needs a deal number from 1 to 1000000, not '{deal}'.";
                    // SetStart runs only if the number was good, and the number is stored only if
                    // both passed. "--gallery --solitaire-deal 5" therefore fails here with the
                    // options still set to the gallery.
                    error ??= SetStart(ref options, StartScene.Solitaire);
                    options = error is null ? options with { SolitaireDeal = number } : options;
                    break;
                case "--table":
                    error = ParsePlayers(Value(), out var players);
                    error ??= SetStart(ref options, StartScene.Table);
                    options = error is null ? options with { TablePlayers = players } : options;
                    break;
                case "--table-stage":
                    var stage = Value();
                    // Enum.TryParse also accepts numbers, even ones that name no member, so text
                    // with a digit is turned away first.
                    error = stage is not null && !stage.Any(char.IsAsciiDigit) && Enum.TryParse<TableDemoStage>(stage, ignoreCase: true, out _)
                        ? null
                        : $"--table-stage needs one of: {string.Join(", ", Enum.GetNames<TableDemoStage>()).ToLowerInvariant()}.";
                    // A null error proves that stage is not null and parses, so the second parse
                    // cannot fail.
                    options = error is null ? options with { TableStage = Enum.Parse<TableDemoStage>(stage!, ignoreCase: true) } : options;
                    break;
                case "--tutorial":
                    error = SetStart(ref options, StartScene.Tutorial);
                    break;
                case "--diagnostics":
                    options = options with { Diagnostics = true };
                    break;
                case "--verbose":
                    options = options with { Verbose = true };
                    break;
                case "--no-local-server":
                    options = options with { NoLocalServer = true };
                    break;
                case "--screenshot":
                    var file = Value();
                    error = string.IsNullOrWhiteSpace(file) ? "--screenshot needs a file name." : null;
                    options = error is null ? options with { ScreenshotPath = file } : options;
                    break;
                case "--quit-after":
                    error = ParseSeconds(Value(), out var seconds);
                    options = error is null ? options with { QuitAfterSeconds = seconds } : options;
                    break;
                case "--prefs":
                    var directory = Value();
                    error = string.IsNullOrWhiteSpace(directory) ? "--prefs needs a directory." : null;
                    options = error is null ? options with { PrefsDirectory = directory } : options;
                    break;
                case "--server":
                    var url = Value();
                    // Only a missing value is handled here; ServerUrl.Problem judges the text, and
                    // its null means that the URL is accepted.
                    error = url is null ? "--server needs a URL." : ServerUrl.Problem(url, "--server");
                    options = error is null ? options with { ServerUrl = url } : options;
                    break;
                case "--size":
                    error = ParseSize(Value(), out var width, out var height);
                    options = error is null ? options with { WindowWidth = width, WindowHeight = height } : options;
                    break;
                default:
                    // Quotes args[i] because arg may have lost its "=value" part. The index still
                    // points at this argument, since Value() was not called.
                    error = arg.StartsWith('-') ? $"Unknown option: {args[i]}" : $"Unexpected argument: {args[i]}";
                    break;
            }

            if (error is not null)
            {
                return new CommandLineResult(options, error);
            }
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            return new CommandLineResult(options, "--screenshot draws the window, so it cannot be combined with --headless.");
        }

        // Checked last so that "--table-stage play --table 3" works as well as the reverse order.
        if (options.TableStage is not null && options.Start != StartScene.Table)
        {
            return new CommandLineResult(options, "--table-stage needs --table.");
        }

        return new CommandLineResult(options, null);
    }

    /// <summary>
    /// Accepts 2, 3 or 4 in plain digits. The number is meaningful only when null is returned.
    /// </summary>
    private static string? ParsePlayers(string? text, out int players)
    {
        players = 0;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out players) || players is < 2 or > 4)
        {
            return $"--table needs a number of players from 2 to 4, not '{text}'.";
        }

        return null;
    }

    /// <summary>
    /// Default means that no scene was chosen yet. Choosing the same scene twice is allowed, so
    /// "--solitaire --solitaire-deal 7" passes, while a different second scene is refused and
    /// leaves the options as they were.
    /// </summary>
    private static string? SetStart(ref DesktopOptions options, StartScene start)
    {
        if (options.Start != StartScene.Default && options.Start != start)
        {
            return "--gallery, --solitaire, --table and --tutorial cannot be combined.";
        }

        options = options with { Start = start };
        return null;
    }

    private static string? ParseSeconds(string? text, out double seconds)
    {
        seconds = 0;
        if (text is null)
        {
            return "--quit-after needs a number of seconds.";
        }

        // NumberStyles.Float allows a decimal point and an exponent, so "1.5" and "2e1" (20
        // seconds) pass. The invariant culture keeps the point as decimal sign on every machine.
        // The finite test is needed because "NaN" and "Infinity" parse successfully.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !double.IsFinite(seconds) || seconds <= 0)
        {
            return $"--quit-after needs a positive number of seconds, not '{text}'.";
        }

        return null;
    }

    private static string? ParseSize(string? text, out int width, out int height)
    {
        width = 0;
        height = 0;
        // A missing value becomes an empty array and fails the length test below, like "540" with
        // one part or "1x2x3" with three.
        var parts = text?.Split('x', 'X') ?? [];
        // The length test must come first, as it guards parts[0] and parts[1]. "540x960" gives 540
        // and 960; both bounds of each range are allowed. After a failure width may already hold a
        // number, so callers use the results only when null is returned.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            || width is < 90 or > 16384 || height is < 160 or > 16384)
        {
            return $"--size needs WIDTHxHEIGHT in pixels (at least 90x160), not '{text}'.";
        }

        return null;
    }
}
