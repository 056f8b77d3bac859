/*
 * Builds the application scene on a recording platform and lets a test drive it. No frame runs
 * until the test calls Step, StepUntil or StartToHome, each of which advances the world by FRAME
 * seconds at a time. Dispose removes the data folder only if the harness created it.
 */
using Kirnavel.App.Core;
using Kirnavel.App.UI;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Tests.Support;

/// <summary>The whole application scene in a headless world with its own data folder, stepped by hand.</summary>
public sealed class AppHarness : IDisposable
{
    public const float FRAME = 1f / 60f;

    public AppHarness(string catalogueOrigin = "http://127.0.0.1:9", string deviceLocale = "en_GB.UTF-8", string? dataDir = null)
    {
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("kv-app-").FullName;
        // A folder passed in stays the caller's, so it outlives Dispose and a second harness can
        // start on the same saved data.
        OwnsDataDir = dataDir == null;
        // LANG is the only variable that gets a value; other names read as null.
        Platform = new RecordingPlatform(DataDir, name => name == "LANG" ? deviceLocale : null);
        World = new World(Platform);
        App = MainScene.Build(World, new AppSettings { CatalogueHost = catalogueOrigin });
    }

    public string DataDir { get; }

    private bool OwnsDataDir { get; }

    public RecordingPlatform Platform { get; }

    public World World { get; }

    public MainApplication App { get; }

    public MainModel Model => App.mainModel;

    /// <summary>
    /// Looked up on each call, inactive objects included, so a hidden view is still found.
    /// </summary>
    public GameUIView Screens => World.FindComponent<GameUIView>(includeInactive: true)!;

    public bool OnHome => Screens.LastUI == Screens.HomeUI.SceneObject;

    public string UserDataPath => Path.Combine(DataDir, "userData.gd");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(FRAME);
        }
    }

    /// <summary>Steps frames (real time passes too, for requests) until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, double timeoutSeconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!condition())
        {
            // The condition is tested before the deadline and before a step, so one that already
            // holds runs no frame.
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The condition did not come true in time.");
            }

            World.Step(FRAME);
            // World time moves 1/60 s per pass whatever the clock does; the sleep gives requests
            // on other threads real time to finish.
            Thread.Sleep(2);
        }
    }

    public void StartToHome() => StepUntil(() => OnHome);

    public void Dispose()
    {
        if (OwnsDataDir)
        {
            Directory.Delete(DataDir, true);
        }
    }
}
