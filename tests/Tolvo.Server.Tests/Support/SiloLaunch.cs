using System.Diagnostics;

namespace Tolvo.Testing;

/// <summary>
/// How each silo's process is started: the server build's folder, the program that starts it (e.g.
/// through taskset) and its environment; with <paramref name="LogDirectory"/>, each start's whole
/// output is kept there (the game's own lines at Information), one file a start.
/// </summary>
public sealed record SiloLaunch(string? Directory = null, Func<ProcessStartInfo>? Start = null, IReadOnlyDictionary<string, string>? Environment = null, string? LogDirectory = null);
