using System.Diagnostics;

namespace Tolvo.Testing;

/// <summary>How each silo's process is started: the server build's folder, the program that starts it (e.g. through taskset) and its environment.</summary>
public sealed record SiloLaunch(string? Directory = null, Func<ProcessStartInfo>? Start = null, IReadOnlyDictionary<string, string>? Environment = null);
