using System.Diagnostics;
using System.Numerics;
using Kirnavel.App.Core;
using Kirnavel.App.UI;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.Tests.UI;

/// <summary>
/// The whole application scene in a headless world with its own data folder. The catalogue server is a closed
/// loopback port, so the request fails at once and the built-in catalogue is merged.
/// </summary>
internal sealed class AppFixture : IDisposable
{
    public AppFixture(float screenW = 1920, float screenH = 1080, string language = "English")
    {
        DataDir = Path.Combine(Path.GetTempPath(), "kirnavel-app-" + Guid.NewGuid().ToString("N"));
        Platform = new RecordingPlatform(DataDir) { DeviceLanguage = language };
        World = new World(Platform);
        UiEventSystem.Of(World).ScreenSize = new Vector2(screenW, screenH);
        App = MainScene.Build(World, new AppSettings { CatalogueHost = "http://127.0.0.1:1", StoreUrl = "https://store.example/kirnavel" });
        Holder = World.FindComponent<GameUIView>(includeInactive: true)!;
    }

    public string DataDir { get; }

    public RecordingPlatform Platform { get; }

    public World World { get; }

    public MainApplication App { get; }

    public GameUIView Holder { get; }

    public MainModel Model => App.mainModel;

    public HomeUIView Home => Holder.HomeUI;

    public SettingsUIView Settings => Holder.SettingsUI;

    /// <summary>Steps frames until the home screen is up (the catalogue request runs on a real thread).</summary>
    public AppFixture StartHome()
    {
        StepUntil(() => Holder.HomeUI.SceneObject.ActiveSelf, "the home screen to appear");
        World.Step(1f / 60f);
        return this;
    }

    public void StepUntil(Func<bool> condition, string what, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException($"Waited {seconds} s for {what}.");
            }

            World.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    public string[] ActiveScreens() =>
        new BaseUIElement[] { Holder.LoadingUI, Holder.HomeUI, Holder.SettingsUI, Holder.CameraUI }
            .Where(s => s.SceneObject.ActiveSelf).Select(s => s.SceneObject.Name).ToArray();

    public Label Caption(string name) => World.FindObject(name)!.GetComponent<Label>()!;

    /// <summary>Clicks a button the way a user does: press and release at its centre.</summary>
    public void Press(string path)
    {
        var target = Engine.UI.Scripting.UiLocator.FindPressable(World, path, out var why);
        Assert.True(target != null, why);
        var screen = target!.Value.Canvas.CanvasToScreen(target.Value.CanvasPoint);
        World.Input.SetPointer(screen, true);
        World.Step(1f / 60f);
        World.Input.SetPointer(screen, false);
        World.Step(1f / 60f);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
