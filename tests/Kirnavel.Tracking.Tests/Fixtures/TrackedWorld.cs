using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.UI;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.Tracking.Tests.Fixtures;

/// <summary>
/// A headless world with the AR camera at the origin and the tracking engine installed on a source, frames
/// processed inside each step. Target objects get a trackable, an event source and a model below them, and every
/// found and lost event is written to <see cref="Events"/> as "name found" / "name lost".
/// </summary>
public sealed class TrackedWorld : IDisposable
{
    public TrackedWorld(ICameraSource? source, TrackingEngineOptions? options = null)
    {
        World = new World(new SystemPlatform(Path.GetTempPath()));
        Camera = World.CreateObject("ARCamera").AddComponent<Camera>();
        Camera.ScreenSize = new System.Numerics.Vector2(640, 480);
        Engine = TrackingEngine.Install(World, source, options);
    }

    public World World { get; }

    public Camera Camera { get; }

    public TrackingEngine Engine { get; }

    public ObjectTracker Tracker => Engine.ObjectTracker;

    public List<string> Events { get; } = new();

    /// <summary>A target object as a game view has one: trackable and event source on it, a model with a renderer, collider and canvas below.</summary>
    public SceneObject AddTarget(string targetName, StatusFilterMode filter = StatusFilterMode.TrackedOnly)
    {
        var target = World.CreateObject("Target-" + targetName);
        target.AddComponent<ImageTargetTrackable>().TargetName = targetName;
        var events = target.AddComponent<TargetEventSource>();
        events.StatusFilter = filter;
        var model = World.CreateObject("Model", target);
        model.AddComponent<MeshRenderer>();
        model.AddComponent<BoxCollider>();
        model.AddComponent<Canvas>();
        events.AddFoundListener(() => Events.Add(targetName + " found"));
        events.AddLostListener(() => Events.Add(targetName + " lost"));
        return target;
    }

    /// <summary>Loads and activates the dataset and starts tracking, as the application does when a game starts.</summary>
    public void StartTracking(string xmlPath)
    {
        var dataSet = Tracker.CreateDataSet();
        Assert.True(dataSet.Load(xmlPath), dataSet.LastError);
        Tracker.Stop();
        Assert.True(Tracker.ActivateDataSet(dataSet));
        Assert.True(Tracker.Start());
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(1f / 30f);
        }
    }

    /// <summary>
    /// Steps frames at 60 a second with a short pause after each, so a worker gets on with its frames, until the
    /// condition holds; false when it still does not after the patience (wall-clock seconds, generous: CI shares cores).
    /// </summary>
    public bool StepUntil(Func<bool> condition, double patienceSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(patienceSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            World.Step(1f / 60f);
            Thread.Sleep(4);
        }

        return true;
    }

    public void Dispose() => Engine.Dispose();
}
