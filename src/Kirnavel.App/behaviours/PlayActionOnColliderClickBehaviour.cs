using Kirnavel.App.Core;
using Kirnavel.Engine.Physics;

namespace Kirnavel.App.Behaviours;

/// <summary>On a model: a press on its collider does what the Action button does.</summary>
public sealed class PlayActionOnColliderClickBehaviour : BaseElement, IPointerPressHandler
{
    public void OnPointerPress() => mainApp.Notify(AppNotification.SELECT_ACTION_BUTTON, this, Array.Empty<object>());
}
