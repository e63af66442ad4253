namespace Tolvo.Bench.ServerLoad;

/// <summary>Collects move latencies of every table while recording is on.</summary>
internal sealed class LatencySink
{
    private readonly object gate = new();
    private readonly List<double> millis = new(1 << 20);
    private volatile bool recording;

    public bool Recording
    {
        get => recording;
        set => recording = value;
    }

    public int Count
    {
        get
        {
            lock (gate)
                return millis.Count;
        }
    }

    public void Add(TimeSpan latency)
    {
        if (!recording)
            return;
        lock (gate)
            millis.Add(latency.TotalMilliseconds);
    }

    /// <summary>Adds a latency measured elsewhere (another client process), whether recording or not.</summary>
    public void AddMillis(double value)
    {
        lock (gate)
            millis.Add(value);
    }

    /// <summary>Forgets every latency so far.</summary>
    public void Clear()
    {
        lock (gate)
            millis.Clear();
    }

    /// <summary>Every latency so far, in milliseconds.</summary>
    public double[] Samples()
    {
        lock (gate)
            return [.. millis];
    }

    /// <summary>The latency below which <paramref name="fraction"/> of the moves fall.</summary>
    public double Percentile(double fraction)
    {
        lock (gate)
        {
            if (millis.Count == 0)
                return double.NaN;
            var sorted = millis.Order().ToArray();
            return sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))];
        }
    }
}
