namespace Tolvo.Server.Tests.Support;

/// <summary>
/// Tests that read the process's meters: every server in the process reports on the same meter
/// names, so these run alone, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideMetrics
{
    public const string Name = "process-wide metrics";
}
