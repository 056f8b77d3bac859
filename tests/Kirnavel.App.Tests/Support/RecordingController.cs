/*
 * Lets tests check which notifications pass through the app: AddTo hooks a recorder into the
 * harness's controllers, and from then on Received keeps names and data in arrival order.
 */
using Kirnavel.App.Core;

namespace Kirnavel.App.Tests.Support;

/// <summary>A third controller on the bus that writes down every notification it receives.</summary>
public sealed class RecordingController : BaseController
{
    public readonly List<(string Name, object[] Data)> Received = new();

    public IEnumerable<string> Names => Received.Select(r => r.Name);

    public override void OnNotification(string eventName, object target, object[] data) => Received.Add((eventName, data));

    public static RecordingController AddTo(AppHarness harness)
    {
        var recorder = harness.App.SceneObject.AddComponent<RecordingController>();
        // Notifications sent before this line are not recorded.
        harness.App.controllers = harness.App.controllers.Append(recorder).ToArray();
        return recorder;
    }
}
