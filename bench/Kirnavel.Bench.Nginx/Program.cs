// Serves a published tree of one built product with one nginx (4 workers) on loopback and loads it with wrk:
// requests per second and p99 for the catalogue and for a content bundle (median of 3 rounds of 5 s), then 200
// concurrent downloads of the bundle (ab, and a SHA-256 check of each body). Loopback only, bounded in time.
// Usage: dotnet run -c Release --project bench/Kirnavel.Bench.Nginx [-- ROUNDS]
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentServing;
using Kirnavel.Engine.Platform;
using Kirnavel.TestSupport;

int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
// Keeps log lines out of the Markdown table that goes to the same console.
Log.ConsoleEnabled = false;
using var work = new TempFolder();
ContentBuildRunner.Run(new BuildOptions { OutDir = work.Path, Products = new[] { "Alphabet" }, Langs = new[] { "en" }, CardsLangs = new[] { "en" } });
// The port is picked before publishing because the published tree is given the server's full
// origin; nginx must then listen on that same port.
int port = NginxServer.FreePort();
SitePublisher.Publish(work.Combine("products"), null, $"http://127.0.0.1:{port}", work.Combine("site"));
using var nginx = new NginxServer(work.Combine("site"), port, workers: 4);

string catalogueUrl = nginx.Origin + ContentServerHost.CATALOGUE_PATH;
// Single throws unless the build left exactly one bundle in the folder, so a changed build cannot
// quietly time the wrong file.
string bundleFile = Directory.GetFiles(work.Combine("site", "content", "Alphabet", "assetbundles", "en")).Single();
string bundleUrl = nginx.Origin + "/content/Alphabet/assetbundles/en/" + Path.GetFileName(bundleFile);
long bundleBytes = new FileInfo(bundleFile).Length;
long catalogueBytes = new FileInfo(work.Combine("site", SitePublisher.CataloguePathInTree)).Length;
Console.WriteLine($"nginx {Version()} with 4 workers on {nginx.Origin}; {Environment.ProcessorCount} cores, shared with other work (figures are noisy).");
Console.WriteLine($"catalogue {catalogueBytes / 1024.0:0} KiB, bundle {bundleBytes / 1048576.0:0.0} MiB; wrk -t4, {rounds} rounds of 5 s, medians.");
Console.WriteLine();
Console.WriteLine("| what | connections | requests/s | p99 latency | transfer |");
Console.WriteLine("|---|---|---|---|---|");
foreach (var (what, url, connections) in new[] { ("catalogue", catalogueUrl, 64), ("bundle", bundleUrl, 32) })
{
    // ToList runs the rounds once, here. Left lazy, the two medians below would each start wrk
    // again and describe different runs.
    var runs = Enumerable.Range(0, rounds).Select(_ => Wrk(url, connections)).ToList();
    double rate = Median(runs.Select(r => r.Rate));
    double p99 = Median(runs.Select(r => r.P99Ms));
    // Transfer is derived from the request rate and the file's size on disk, not read from wrk:
    // 100 requests/s of a 2 MiB file prints 200 MiB/s.
    Console.WriteLine($"| {what} | {connections} | {rate:0} | {p99:0.00} ms | {rate * (what == "bundle" ? bundleBytes : catalogueBytes) / 1048576.0:0} MiB/s |");
}

// As many requests as connections, so each connection carries one download.
var ab = Run("ab", "-q", "-n", "200", "-c", "200", bundleUrl);
Console.WriteLine();
Console.WriteLine($"200 concurrent bundle downloads (ab): {Field(ab, @"Complete requests:\s+(\d+)")} complete, {Field(ab, @"Failed requests:\s+(\d+)")} failed, " +
    $"{Field(ab, @"Time taken for tests:\s+([\d.]+)")} s in all, {Field(ab, @"Transfer rate:\s+([\d.]+)")} KiB/s");

using var handler = new System.Net.Http.SocketsHttpHandler { MaxConnectionsPerServer = 200 };
using var client = new HttpClient(handler);
var expected = SHA256.HashData(await File.ReadAllBytesAsync(bundleFile));
var clock = Stopwatch.StartNew();
// GetByteArrayAsync throws on an error status, which ends the program through WhenAll; the count
// printed below therefore tells apart only bodies that arrived whole or altered.
var hashes = await Task.WhenAll(Enumerable.Range(0, 200).Select(async _ => SHA256.HashData(await client.GetByteArrayAsync(bundleUrl))));
Console.WriteLine($"200 concurrent bundle downloads (HttpClient): {hashes.Count(h => h.AsSpan().SequenceEqual(expected))} of 200 intact (SHA-256) in {clock.Elapsed.TotalSeconds:0.00} s");
return 0;

static (double Rate, double P99Ms) Wrk(string url, int connections)
{
    string output = Run("wrk", "-t4", $"-c{connections}", "-d5s", "--latency", url);
    double rate = double.Parse(Field(output, @"Requests/sec:\s+([\d.]+)"), CultureInfo.InvariantCulture);
    // wrk picks the unit by size, so the match keeps it and the switch brings all to milliseconds:
    // 850us becomes 0.85 and 1.2s becomes 1200. Output without a 99% line leaves the group empty
    // and the parse throws.
    var p99 = Regex.Match(output, @"99%\s+([\d.]+)(us|ms|s)\b");
    double value = double.Parse(p99.Groups[1].Value, CultureInfo.InvariantCulture);
    double ms = p99.Groups[2].Value switch { "us" => value / 1000, "s" => value * 1000, _ => value };
    return (rate, ms);
}

static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToList();
    // Three rounds take index 1, the middle one; an even count takes the upper of the two middle
    // values, and an empty list throws.
    return sorted[sorted.Count / 2];
}

static string Field(string text, string pattern)
{
    var match = Regex.Match(text, pattern);
    // The "?" suits printed text only; where Wrk parses the request rate it raises a
    // FormatException, so a failed run stops the benchmark.
    return match.Success ? match.Groups[1].Value : "?";
}

static string Version() => Field(Run("/usr/sbin/nginx", "-v"), @"nginx/([\d.]+)");

static string Run(string program, params string[] args)
{
    var (_, output, errors) = ToolProcess.RunProgram(program, null, TimeSpan.FromSeconds(60), args);
    // Both streams are joined because nginx -v writes its version to standard error.
    return output + errors;
}
