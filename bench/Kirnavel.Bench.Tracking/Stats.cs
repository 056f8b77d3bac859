/*
 * Condenses bench samples into summary figures; Median and Ms both rest on Percentile, which sorts
 * a copy and interpolates between neighbours.
 */
namespace Kirnavel.Bench.Tracking;

internal static class Stats
{
    public static double Percentile(IReadOnlyCollection<double> values, double p)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.OrderBy(v => v).ToArray();
        // For 1, 2, 3, 10 at p = 95 the rank is 2.85, giving 3 + 7 × 0.85 = 8.95.
        double rank = p / 100.0 * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public static double Median(IReadOnlyCollection<double> values) => Percentile(values, 50);

    public static string Ms(IReadOnlyCollection<double> values) =>
        values.Count == 0 ? "n/a" : $"median {Median(values):0.0} ms, p95 {Percentile(values, 95):0.0} ms (n={values.Count})";
}
