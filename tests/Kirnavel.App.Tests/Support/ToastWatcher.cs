/*
 * Samples the toast at the end of a frame and logs its text when that differs from the previous
 * frame's.
 */
using Kirnavel.App.UI;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.Tests.Support;

/// <summary>Writes down every message the toast shows, once per showing, as a user would see them.</summary>
public sealed class ToastWatcher : Component
{
    private ToastUI toast = null!;
    private string? current;

    public List<string> Shown { get; } = new();

    public static ToastWatcher AddTo(World world)
    {
        var watcher = world.Add(new SceneObject("ToastWatcher")).AddComponent<ToastWatcher>();
        watcher.toast = world.FindComponent<ToastUI>(includeInactive: true)!;
        return watcher;
    }

    protected override void OnEndOfFrame()
    {
        var text = toast.SceneObject.ActiveSelf ? toast.textObject.GetComponent<Label>()!.Text : null;
        // A hidden toast reads as null, so a message repeated after a hidden frame is logged
        // again; repeated without one, it is logged once.
        if (text != null && text != current)
        {
            Shown.Add(text);
        }

        current = text;
    }
}
