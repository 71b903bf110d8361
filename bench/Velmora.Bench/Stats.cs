/*
 * Gives the benchmarks their medians and percentiles, sorting a copy and interpolating between
 * neighbours; an empty sample gives NaN.
 */
namespace Velmora.Bench;

/// <summary>Percentiles of a sample of durations.</summary>
internal static class Stats
{
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        // Fractional index: for four values and p = 50 it is 1.5, halfway between sorted[1] and
        // sorted[2].
        var rank = p / 100.0 * (sorted.Length - 1);
        var lo = (int)Math.Floor(rank);
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public static double Median(IReadOnlyList<double> values) => Percentile(values, 50);
}
