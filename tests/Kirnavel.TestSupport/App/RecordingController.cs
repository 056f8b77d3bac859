using Kirnavel.App.Core;

namespace Kirnavel.TestSupport;

/// <summary>A third controller on the bus that writes down every notification it receives.</summary>
public sealed class RecordingController : BaseController
{
    public readonly List<(string Name, object[] Data)> Received = new();

    /// <summary>Called as each notification arrives, so a test can look at the scene at that moment.</summary>
    public Action<string, object[]>? OnReceived;

    public IEnumerable<string> Names => Received.Select(r => r.Name);

    public override void OnNotification(string eventName, object target, object[] data)
    {
        Received.Add((eventName, data));
        OnReceived?.Invoke(eventName, data);
    }

    public static RecordingController AddTo(AppHarness harness) => AddTo(harness.App);

    public static RecordingController AddTo(MainApplication app)
    {
        var recorder = app.SceneObject.AddComponent<RecordingController>();
        app.controllers = app.controllers.Append(recorder).ToArray();
        return recorder;
    }
}
