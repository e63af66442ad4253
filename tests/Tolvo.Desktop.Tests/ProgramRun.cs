/*
 * Hands DesktopProgram.Run string writers and an environment lookup in place of the console and
 * the real variables, so a test gets the exit code and both streams back as values.
 */
namespace Tolvo.Desktop.Tests;

/// <summary>Runs the program's entry in-process with a given environment and captures what it writes.</summary>
internal static class ProgramRun
{
    public static readonly IReadOnlyDictionary<string, string> WithDisplay = new Dictionary<string, string> { ["DISPLAY"] = ":0" };

    public static readonly IReadOnlyDictionary<string, string> WithoutDisplay = new Dictionary<string, string>();

    public static (int Exit, string Output, string Error) Run(string[] args, IReadOnlyDictionary<string, string> environment)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        // A name absent from the dictionary reads as null, like an unset variable.
        var exit = DesktopProgram.Run(args, output, error, name => environment.TryGetValue(name, out var value) ? value : null);
        return (exit, output.ToString(), error.ToString());
    }
}
