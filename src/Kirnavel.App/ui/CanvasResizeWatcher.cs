using System.Numerics;
using Kirnavel.App.Core;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.UI;

/// <summary>
/// Lays the shown screen out again when the window, and so the canvas, changes size: screens place their edge
/// controls from the canvas width when shown, and a desktop window can be resized while one is up.
/// </summary>
public sealed class CanvasResizeWatcher : BaseElement
{
    public GameUIView Screens = null!;

    private Vector2 lastSize;

    protected override void OnUpdate()
    {
        var size = mainApp.mainModel.MainCanvasRect.Size;
        if (size == lastSize)
        {
            return;
        }

        lastSize = size;
        if (Screens.LastUI is { ActiveSelf: true } shown && shown.GetComponent<BaseUIElement>() is { } screen)
        {
            screen.ResizeUI();
        }
    }
}
