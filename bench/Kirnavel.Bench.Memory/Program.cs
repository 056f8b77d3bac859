// Resident memory over five play/back cycles of a product with twelve cards, headless, the real tracker finding the
// cards in the virtual desk's frames. Usage: dotnet run -c Release --project bench/Kirnavel.Bench.Memory
using Kirnavel.App.Play;
using Kirnavel.TestSupport;
using Kirnavel.Engine.Input;
using Kirnavel.Tracking.Cameras;

var cards = Enumerable.Range(0, 12).Select(i => $"card{i:D2}").ToArray();
var desk = new VirtualDesk();
using var play = new AppHarness(camera: new VirtualDeskSource(desk)).StartHome();
var product = play.Product("ButterflyColoring");
play.Install<BFColoringGameView>(product, false, cards);
var resident = new List<long>();
Console.WriteLine("| cycle | resident | managed heap |");
Console.WriteLine("|---|---|---|");
for (int cycle = 1; cycle <= 5; cycle++)
{
    var view = play.Play(product) ?? throw new InvalidOperationException("The product did not start.");
    play.StepUntil(() => view.VisibleTargets.Count > 0, "a card to be found");
    play.Step(120);
    play.World.Input.TapKey(KeyCode.Escape);
    play.StepUntil(() => play.Screens.HomeUI.SceneObject.ActiveSelf && play.Tracker.GetDataSets().Count == 0, "the home screen");
    play.Step(30);
    // The app gives freed native memory back half a second after a product closes; the virtual clock runs faster.
    Thread.Sleep(1000);
    GC.Collect();
    GC.WaitForPendingFinalizers();
    long rss = ResidentBytes();
    resident.Add(rss);
    Console.WriteLine($"| {cycle} | {rss / 1048576.0:0.0} MB | {GC.GetTotalMemory(false) / 1048576.0:0.0} MB |");
}

double growth = (resident[^1] - resident[0]) / 1048576.0;
Console.WriteLine();
Console.WriteLine($"Growth after the first cycle: {growth:0.0} MB (goal: under 10 MB).");
return 0;

static long ResidentBytes()
{
    var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
}
