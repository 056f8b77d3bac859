// Feeds every reader of outside input many damaged inputs (10^5 each by default) with the checks the test suites
// run a few thousand times: any input gives the reader's documented refusal or a valid value, with no unhandled
// exception, no answer slower than 10 s and no more than 256 MB allocated for one input. Every reader runs with the
// app's own limits; the table gives the process's peak resident memory after each reader.
// Usage: dotnet run -c Release --project bench/Kirnavel.Bench.Fuzz [-- INPUTS [READER ...]]
using System.Diagnostics;
using System.Globalization;
using CsCheck;
using Kirnavel.Fuzzing;

long inputs = args.Length > 0 ? long.Parse(args[0], CultureInfo.InvariantCulture) : 100_000;
var wanted = args.Skip(1).ToHashSet(StringComparer.OrdinalIgnoreCase);
var readers = new (string Name, Action<long> Run)[]
{
    ("catalogue", n => CatalogueFuzz.Inputs.Sample(CatalogueFuzz.Check, iter: n)),
    ("user data", n => UserDataFuzz.Inputs.Sample(UserDataFuzz.Check, iter: n)),
    ("content bundle", n => BundleFuzz.Inputs.Sample(BundleFuzz.Check, iter: n)),
    ("dataset", n => DataSetFuzz.Inputs.Sample(DataSetFuzz.Check, iter: n)),
    ("script", n => ScriptFuzz.Inputs.Sample(ScriptFuzz.Check, iter: n)),
};

using var quiet = new QuietLog();
Console.WriteLine($"| Reader | Inputs | Failures | Time | Inputs/s | Peak resident memory |");
Console.WriteLine("|---|---|---|---|---|---|");
int failed = 0;
foreach (var (name, run) in readers.Where(r => wanted.Count == 0 || wanted.Contains(r.Name.Replace(" ", "-", StringComparison.Ordinal))))
{
    var clock = Stopwatch.StartNew();
    string failures = "0";
    try
    {
        run(inputs);
    }
    catch (CsCheckException ex)
    {
        failed++;
        failures = "1: " + ex.Message.ReplaceLineEndings(" ");
    }

    double seconds = clock.Elapsed.TotalSeconds;
    using var self = Process.GetCurrentProcess();
    double peakMb = self.PeakWorkingSet64 / (1024.0 * 1024.0);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {inputs} | {failures} | {seconds:0.0} s | {inputs / seconds:0} | {peakMb:0} MB |"));
}

CatalogueFuzz.DisposeAll();
DataSetFuzz.RemoveFolders();
return failed == 0 ? 0 : 1;
