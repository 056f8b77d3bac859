/*
 * Turns photograph benchmark outcomes into the lines of a Markdown table. Lines writes the header,
 * then has Row format one line per group, in the order the groups first appear, and a closing line
 * over pooled views.
 */
namespace Kirnavel.Bench.Tracking;

/// <summary>The real-photograph table: the tracker and the plain OpenCV pipeline side by side, per group of views.</summary>
internal static class PhotoReport
{
    public static List<string> Lines(List<PhotoBench.Outcome> outcomes)
    {
        var lines = new List<string>
        {
            "| views | found (ours) | found (plain OpenCV) | median corner error (ours / plain) | false founds (ours / plain) | detection frame wall, CPU (ours) | (plain) |",
            "|---|---|---|---|---|---|---|",
        };
        foreach (var g in outcomes.GroupBy(o => o.Group))
        {
            lines.Add(Row(g.Key, g.ToList()));
        }

        // Pools the single views rather than averaging the group rows, so a group with more views
        // up to 45° weighs more.
        lines.Add(Row("**real photographs, tilts to 45°**", outcomes.Where(o => o.Tilt <= 45).ToList()));
        return lines;
    }

    public static string Row(string name, List<PhotoBench.Outcome> g)
    {
        string Share(Func<PhotoBench.Outcome, bool> f) => $"{100.0 * g.Count(f) / g.Count:0.0} %";
        string Err(IEnumerable<double> e)
        {
            // A found view with a NaN error still counts in its share but is kept out of the
            // median.
            var list = e.Where(x => !double.IsNaN(x)).ToList();
            return list.Count == 0 ? "–" : $"{Stats.Median(list):0.00}";
        }

        // Each side's error covers only the views it found, so the two medians can rest on
        // different views.
        return $"| {name} ({g.Count}) | {Share(o => o.Found)} | {Share(o => o.PlainFound)} | {Err(g.Where(o => o.Found).Select(o => o.Error))} / "
               + $"{Err(g.Where(o => o.PlainFound).Select(o => o.PlainError))} px | {g.Sum(o => o.FalseFounds)} / {g.Sum(o => o.PlainFalseFounds)} | "
               + $"{Stats.Median(g.Select(o => o.Ms).ToList()):0.0}, {Stats.Median(g.Select(o => o.CpuMs).ToList()):0.0} ms | "
               + $"{Stats.Median(g.Select(o => o.PlainMs).ToList()):0.0}, {Stats.Median(g.Select(o => o.PlainCpuMs).ToList()):0.0} ms |";
    }
}
