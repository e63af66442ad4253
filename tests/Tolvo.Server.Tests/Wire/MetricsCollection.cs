namespace Tolvo.Server.Tests.Wire;

/// <summary>Runs <see cref="MetricsTests"/> after the other tests, one at a time.</summary>
[CollectionDefinition(nameof(MetricsTests), DisableParallelization = true)]
public sealed class MetricsCollection;
