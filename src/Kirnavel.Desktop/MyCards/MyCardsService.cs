using Kirnavel.App.Content;
using Kirnavel.ContentBuilder.Audio;
using Kirnavel.ContentBuilder.Languages;
using Kirnavel.ContentBuilder.MyCards;
using Kirnavel.ContentServing;
using Kirnavel.Engine.Platform;

namespace Kirnavel.Desktop.MyCards;

/// <summary>
/// Keeps the My cards set up to date with its folder: builds it in the background at start and again a moment after
/// the folder changes (a picture added, replaced or removed), and reports every step to <see cref="State"/>. The
/// folder is only read; the set is built into the data folder, from where the embedded server serves it.
/// </summary>
public sealed class MyCardsService : IDisposable
{
    /// <summary>Changes this close together make one rebuild: copying several pictures in is one change.</summary>
    private static readonly TimeSpan Quiet = TimeSpan.FromSeconds(1);

    private readonly string folder;
    private readonly bool folderGiven;
    private readonly MyCardsBuilder builder;
    private readonly IReadOnlyList<string> langs;
    private readonly CancellationTokenSource stop = new();
    private readonly SemaphoreSlim changed = new(0);
    private FileSystemWatcher? watcher;
    private long lastChangeTicks;
    private int buildNumber;

    /// <param name="langs">The interface languages to give bundles; all of them unless told.</param>
    public MyCardsService(string folder, bool folderGiven, string buildDir, IReadOnlyList<string>? langs = null)
    {
        this.folder = Path.GetFullPath(folder);
        this.folderGiven = folderGiven;
        this.langs = langs ?? ContentLanguages.Codes;
        // Half the processors: the set is made while the child plays, and the window and the camera come first.
        builder = new MyCardsBuilder(buildDir, new Narrator(), this.langs) { Parallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        State = new MyCardsState(this.folder);
    }

    public MyCardsState State { get; }

    /// <summary>The set as the embedded server serves it: its catalogue entry and its built folder.</summary>
    public ExtraProduct ServedProduct => new(MyCardsProduct.PRODUCT_NAME, MyCardsProduct.ProductDir(builder.OutDir),
        MyCardsProduct.CatalogueEntry(ContentServerHost.DEFAULT_URLS, ContentLanguages.Codes, langs));

    public static MyCardsService For(DesktopOptions options, string dataDir) =>
        new(options.MyCardsDir ?? Path.Combine(dataDir, "my-cards"), options.MyCardsDir != null, Path.Combine(dataDir, "my-cards-build"));

    public void Start()
    {
        try
        {
            Watch();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Fail($"the folder {folder} cannot be watched ({ex.Message})");
        }
    }

    private void Watch()
    {
        if (!Directory.Exists(folder))
        {
            if (folderGiven)
            {
                Fail($"the folder {folder} does not exist");
                return;
            }

            // The app's own folder: made empty for the parent to fill.
            Directory.CreateDirectory(folder);
        }

        watcher = new FileSystemWatcher(folder) { IncludeSubdirectories = false, NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size };
        watcher.Created += OnFolderChange;
        watcher.Changed += OnFolderChange;
        watcher.Deleted += OnFolderChange;
        watcher.Renamed += OnFolderChange;
        watcher.EnableRaisingEvents = true;
        Log.Info($"My cards: watching {folder}; the set is built into {builder.OutDir}");
        changed.Release();
        _ = Task.Run(RunAsync);
    }

    public void Dispose()
    {
        stop.Cancel();
        watcher?.Dispose();
    }

    private void OnFolderChange(object sender, FileSystemEventArgs e)
    {
        Interlocked.Exchange(ref lastChangeTicks, Environment.TickCount64);
        if (changed.CurrentCount == 0)
        {
            changed.Release();
        }
    }

    private async Task RunAsync()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                await changed.WaitAsync(stop.Token).ConfigureAwait(false);
                while (Environment.TickCount64 - Interlocked.Read(ref lastChangeTicks) < Quiet.TotalMilliseconds)
                {
                    await Task.Delay(Quiet / 4, stop.Token).ConfigureAwait(false);
                }

                BuildOnce();
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void BuildOnce()
    {
        var before = State.Current;
        State.Set(before with { Phase = MyCardsPhase.Building, Progress = 0, Activity = "Looking at the pictures" });
        try
        {
            var result = builder.Build(folder, (share, what) =>
            {
                var now = State.Current;
                State.Set(now with { Progress = Math.Max(now.Progress, share), Activity = what });
            }, stop.Token);
            if (result.Changed)
            {
                buildNumber++;
                Log.Info($"My cards: {result.Cards.Count} cards made in {result.Took.TotalSeconds:0.0} s: {string.Join(", ", result.Cards)}");
            }

            string? first = result.HasProduct && File.Exists(MyCardsProduct.TilePicture(builder.OutDir)) ? MyCardsProduct.TilePicture(builder.OutDir) : null;
            State.Set(new MyCardsStatus(result.HasProduct ? MyCardsPhase.Ready : MyCardsPhase.Empty, 1, "", result.Cards,
                result.Refused.Select(r => r.ToString()).ToList(), buildNumber, folder,
                result.HasProduct ? MyCardsProduct.SheetPdf(builder.OutDir) : null, first));
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (Exception ex)
        {
            Log.Error("My cards: the set could not be built: " + ex);
            Fail(ex.Message);
        }
    }

    /// <summary>Shown on the tile; a warning only, as the rest of the program plays on without the set.</summary>
    private void Fail(string why)
    {
        Log.Warning("My cards: " + why);
        State.Set(State.Current with { Phase = MyCardsPhase.Failed, Activity = why });
    }
}
