/*
 * Prepares a redirected "dotnet tolvo.dll" start, which the caller may still adjust, and runs it
 * to its exit code and both output texts, or kills it at the timeout.
 */
using System.Diagnostics;

namespace Tolvo.Desktop.Tests;

/// <summary>Starts the built program (tolvo.dll, copied next to the tests) as a process of its own.</summary>
internal static class BuiltProgram
{
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tolvo.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }

    public static (int Exit, string Output, string Error) Run(ProcessStartInfo start, TimeSpan timeout)
    {
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        // Both reads start before the wait: a child that fills a pipe nobody reads would block and
        // never exit. They are collected only after it has ended.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The program did not exit in time.");
        }

        return (process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }
}
