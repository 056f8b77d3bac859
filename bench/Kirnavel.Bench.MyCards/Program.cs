using System.Diagnostics;
using System.Globalization;
using Kirnavel.ContentBuilder.Audio;
using Kirnavel.ContentBuilder.Languages;
using Kirnavel.ContentBuilder.MyCards;
using Kirnavel.TestSupport;

// How long the My cards set of four pictures (two drawings, two photographs) takes to build from nothing, for all
// eighteen interface languages and for one, and how long an unchanged folder takes to be recognised. Median of runs.
int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
using var temp = new TempFolder();
string pictures = temp.Combine("my-cards");
MyCardsPictures.WriteFour(pictures);
var narrator = new Narrator();
Console.WriteLine($"My cards build of 4 pictures, {runs} runs each, {Environment.ProcessorCount} processors, narration: {narrator.Description}");

foreach (var (label, langs) in new[] { ("18 languages", ContentLanguages.Codes), ("1 language", (IReadOnlyList<string>)new[] { "en" }) })
{
    var times = new List<double>();
    var unchanged = new List<double>();
    for (int run = 0; run < runs; run++)
    {
        var builder = new MyCardsBuilder(temp.Combine($"build-{label}-{run}"), narrator, langs);
        var result = builder.Build(pictures);
        if (result.Cards.Count != 4)
        {
            Console.Error.WriteLine("Not every picture became a card: " + string.Join("; ", result.Refused));
            return 1;
        }

        times.Add(result.Took.TotalSeconds);
        var watch = Stopwatch.StartNew();
        builder.Build(pictures);
        unchanged.Add(watch.Elapsed.TotalSeconds);
    }

    Console.WriteLine(FormattableString.Invariant($"{label}: build {Median(times):0.00} s (min {times.Min():0.00}, max {times.Max():0.00}); unchanged folder {Median(unchanged) * 1000:0} ms"));
}

return 0;

static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}
