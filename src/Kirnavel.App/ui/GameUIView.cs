using Kirnavel.Engine.Scene;

namespace Kirnavel.App.UI;

/// <summary>Holds the four screens and the toast; exactly one screen is shown at a time.</summary>
public sealed class GameUIView : BaseUIElement
{
    public LoadingUIView LoadingUI = null!;
    public HomeUIView HomeUI = null!;
    public SettingsUIView SettingsUI = null!;
    public CameraUIView CameraUI = null!;
    public ToastUI ToastUI = null!;

    private SceneObject? lastUI;

    /// <summary>The screen shown last, or null before the first.</summary>
    public SceneObject? LastUI => lastUI;

    public void InitUI() => ToastUI.Init();

    public void ShowLoadingUI() => Show(LoadingUI);

    public void ShowHomeUI() => Show(HomeUI);

    public void ShowSettingsUI() => Show(SettingsUI);

    public void ShowCameraUI() => Show(CameraUI);

    public void HideLastUI() => lastUI?.SetActive(false);

    private void Show(BaseUIElement screen)
    {
        screen.SceneObject.SetActive(true);
        screen.InitView();
        lastUI = screen.SceneObject;
    }
}
