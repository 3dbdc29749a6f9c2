using System.Diagnostics;
using System.Text.Json;
using Floeshot.Game;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.App;

/// <summary>Per-frame samples and their percentiles.</summary>
public sealed class FrameStats
{
    // Single precision: a long soak keeps a hundred thousand frames of every figure, and the
    // report's peak memory would carry the harness's own samples at twice the size.
    readonly List<float> _samples = new(1 << 14);
    public void Add(double v) => _samples.Add((float)v);
    /// <summary>Bytes the samples hold.</summary>
    public long Bytes => (long)sizeof(float) * _samples.Capacity;
    public int Count => _samples.Count;

    public Dictionary<string, double> Summary(bool skipWarmup = false)
    {
        var data = _samples;
        // Start-up frames (loading, first builds) are not steady state.
        if (skipWarmup && data.Count > 240) data = data.GetRange(120, data.Count - 120);
        if (data.Count == 0) return new() { ["median"] = 0, ["p95"] = 0, ["p99"] = 0, ["max"] = 0 };
        var sorted = data.ToArray();
        Array.Sort(sorted);
        double P(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return new()
        {
            ["median"] = Math.Round(P(0.5), 4),
            ["p95"] = Math.Round(P(0.95), 4),
            ["p99"] = Math.Round(P(0.99), 4),
            ["max"] = Math.Round(sorted[^1], 4),
        };
    }
}
