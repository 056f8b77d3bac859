// Downloads a 200 MB content bundle through the product download chain from the content server on loopback
// (run as its own process, so only the app is measured), and compares with curl fetching the same file.
// Reports the growth of the process's peak working set during the download and both wall times.
// Usage: dotnet run -c Release --project bench/Kirnavel.Bench.Download [-- SIZE_MB]
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Kirnavel.App.Core;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

int sizeMb = args.Length > 0 ? int.Parse(args[0]) : 200;
var root = FindRoot();
var serverDll = Path.Combine(root, "tools/Kirnavel.ContentServer/bin/Release/net10.0/Kirnavel.ContentServer.dll");
// The server is started from its built DLL and not built here, so a missing Release build ends the
// run with exit code 1 before any temporary folder is made.
if (!File.Exists(serverDll))
{
    Console.Error.WriteLine($"Build first: dotnet build tools/Kirnavel.ContentServer -c Release ({serverDll} is missing)");
    return 1;
}

Log.ConsoleEnabled = false;
var work = Directory.CreateTempSubdirectory("kv-dlbench-").FullName;
var products = Path.Combine(work, "products");
const string name = "Big";
WriteFile(Path.Combine(products, name, "datasets", "en", "BigSet.xml"), 1024);
WriteFile(Path.Combine(products, name, "datasets", "en", "BigSet.dat"), 4 << 20);
var bundlePath = Path.Combine(products, name, "assetbundles", "en", name);
// The cast comes before the shift because 2048 << 20 is 2^31, one more than an int can hold.
WriteFile(bundlePath, (long)sizeMb << 20);
var catalogue = Path.Combine(work, "catalogue.json");
// The catalogue holds a single product, and each path after /content/ repeats the layout of the
// files written above, so a change to one must be made in the other.
File.WriteAllText(catalogue, new JsonObject
{
    ["products"] = new JsonArray(new JsonObject
    {
        ["product_id"] = "big", ["product_name"] = name, ["dataset_name"] = "BigSet", ["product_gameprefab_name"] = "BigGame",
        ["datasets"] = new JsonObject { ["en"] = new JsonObject { ["dataset_xml_url"] = $"http://origin/content/{name}/datasets/en/BigSet.xml", ["dataset_dat_url"] = $"http://origin/content/{name}/datasets/en/BigSet.dat" } },
        ["assetbundles"] = new JsonObject { ["en"] = new JsonObject { ["assetbundle_android_url"] = $"http://origin/content/{name}/assetbundles/en/{name}", ["assetbundle_ios_url"] = "" } },
    }),
}.ToJsonString());

int port = FreePort();
var origin = $"http://127.0.0.1:{port}";
var serverStart = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
foreach (var a in new[] { serverDll, "--urls", origin, "--content-dir", products, "--catalogue", catalogue })
{
    serverStart.ArgumentList.Add(a);
}

using var server = Process.Start(serverStart)!;
// Reading the redirected output and throwing it away keeps the pipe from filling up, which would
// block the server in the middle of a download.
server.OutputDataReceived += (_, _) => { };
server.BeginOutputReadLine();
WaitForPort(port);
try
{
    // curl first, so both read the file from the page cache.
    var curl = Stopwatch.StartNew();
    // curl writes to /dev/null, so its time holds the transfer without any file written, while the
    // app's chain also stores the bundle on disk.
    var curlRun = Process.Start(new ProcessStartInfo("curl", $"-s -o /dev/null {origin}/content/{name}/assetbundles/en/{name}") { UseShellExecute = false })!;
    curlRun.WaitForExit();
    double curlSeconds = curl.Elapsed.TotalSeconds;

    var platform = new SystemPlatform(Path.Combine(work, "data"), _ => null);
    var world = new World(platform);
    var app = MainScene.Build(world, new AppSettings { CatalogueHost = origin });
    var screens = world.FindComponent<Kirnavel.App.UI.GameUIView>(includeInactive: true)!;
    // The product list is read only after the home screen is up; index 0 is then the catalogue's
    // one product.
    Step(world, () => screens.LastUI == screens.HomeUI.SceneObject, 30);
    var product = app.mainModel.CurrentUserData.Products[0];

    // Garbage left from start-up is collected first, then the peak is reset, then the baseline is
    // read; in another order the start-up's own memory would blur the growth.
    GC.Collect();
    GC.WaitForPendingFinalizers();
    ResetPeak();
    long before = CurrentRss();
    var watch = Stopwatch.StartNew();
    app.Notify(AppNotification.DOWNLOAD_PRODUCT_START, app, new object[] { product });
    // The download is awaited by stepping the world on this thread, and the finished flag is
    // looked at once a step, so the measured time can run over by about one 16 ms sleep.
    Step(world, () => product.IsAssetBundleDownloaded, 300);
    double chainSeconds = watch.Elapsed.TotalSeconds;
    long peak = PeakRss();

    Console.WriteLine($"bundle size:                 {sizeMb} MB (plus a 4 MB .dat)");
    Console.WriteLine($"peak working set growth:     {(peak - before) / 1048576.0:0.0} MB (goal < 32 MB)");
    Console.WriteLine($"download chain wall time:    {chainSeconds:0.00} s");
    Console.WriteLine($"curl of the bundle alone:    {curlSeconds:0.00} s");
    Console.WriteLine($"ratio chain / curl:          {chainSeconds / curlSeconds:0.00} (goal <= 2)");
    // Prints True or False, comparing the length alone and not the bytes.
    Console.WriteLine($"bundle on disk:              {new FileInfo(Path.Combine(work, "data", name, "assetbundles", "en", name)).Length == ((long)sizeMb << 20)}");
    return 0;
}
finally
{
    // Runs after a timeout too. The server goes first, since it serves files from the folder
    // deleted last.
    server.Kill(entireProcessTree: true);
    server.WaitForExit();
    Directory.Delete(work, true);
}

// Steps the world by the real time passed since the previous step until the condition holds. The
// condition is tested before the clock, so work finished in the last step still counts even past
// the limit.
static void Step(World world, Func<bool> done, double timeoutSeconds)
{
    var clock = Stopwatch.StartNew();
    var last = clock.Elapsed;
    while (!done())
    {
        if (clock.Elapsed.TotalSeconds > timeoutSeconds)
        {
            throw new TimeoutException("The download did not finish.");
        }

        var now = clock.Elapsed;
        world.Step((float)(now - last).TotalSeconds);
        last = now;
        Thread.Sleep(16);
    }
}

// Repeats one 1 MB block of random bytes with a fixed seed, so every run writes the same content.
// The last write is cut to what remains: 1024 bytes take one short write, 4 << 20 bytes take four
// full blocks.
static void WriteFile(string path, long bytes)
{
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    using var file = File.Create(path);
    var block = new byte[1 << 20];
    new Random(7).NextBytes(block);
    for (long written = 0; written < bytes; written += block.Length)
    {
        file.Write(block, 0, (int)Math.Min(block.Length, bytes - written));
    }
}

// Linux resets the peak resident size when 5 is written to clear_refs.
static void ResetPeak() => File.WriteAllText("/proc/self/clear_refs", "5");

static long CurrentRss() => StatusKb("VmRSS:") * 1024;

// VmHWM is the highest resident size since the last reset, where VmRSS is the size at this moment.
static long PeakRss() => StatusKb("VmHWM:") * 1024;

// Takes the number from a line such as "VmRSS:   123456 kB": the key is cut off, the rest trimmed,
// and the part before the space parsed, giving 123456. A key that is absent makes First throw.
static long StatusKb(string key)
{
    var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith(key, StringComparison.Ordinal));
    return long.Parse(line[key.Length..].Trim().Split(' ')[0]);
}

// Binding to port 0 lets the system pick a free port; the listener is stopped before returning so
// that the server can bind the same one.
static int FreePort()
{
    var l = new TcpListener(IPAddress.Loopback, 0);
    l.Start();
    int port = ((IPEndPoint)l.LocalEndpoint).Port;
    l.Stop();
    return port;
}

// Tries to connect up to 200 times with 50 ms between tries, so a refusing port is given at least
// 10 s. Success shows only that something listens there.
static void WaitForPort(int port)
{
    for (int i = 0; i < 200; i++)
    {
        try
        {
            using var c = new TcpClient("127.0.0.1", port);
            return;
        }
        catch (SocketException)
        {
            Thread.Sleep(50);
        }
    }

    throw new TimeoutException("The content server did not start.");
}

// Climbs from the program's own folder, not the current directory, until a parent holds the
// solution file; past the file system's root dir is null and this throws.
static string FindRoot()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kirnavel.sln")))
    {
        dir = dir.Parent;
    }

    return dir?.FullName ?? throw new InvalidOperationException("Run from inside the Kirnavel checkout.");
}
