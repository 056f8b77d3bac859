using Kirnavel.App.Core;
using Kirnavel.Engine.Input;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.UI;

/// <summary>Base of screens, the screen holder, the toast and tiles: the canvas rectangle, layout and the Back key.</summary>
public abstract class BaseUIElement : BaseElement
{
    protected RectTransform uiRect = null!;

    public virtual void InitView() => uiRect = mainApp.mainModel.MainCanvasRect;

    public virtual void ResizeUI()
    {
    }

    protected override void OnUpdate()
    {
        if (World.Input.GetKeyDown(KeyCode.Escape))
        {
            OnBackButtonClick();
        }
    }

    public virtual void OnBackButtonClick()
    {
    }
}
