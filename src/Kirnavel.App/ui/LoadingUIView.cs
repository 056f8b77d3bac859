using Kirnavel.Engine.UI;

namespace Kirnavel.App.UI;

/// <summary>The screen shown while the catalogue or a product's content loads, with the AR warning.</summary>
public sealed class LoadingUIView : BaseUIElement
{
    public RectTransform BackgroundImage = null!;
    public Label WarningLabel = null!;

    public override void InitView()
    {
        base.InitView();
        var model = mainApp.mainModel;
        WarningLabel.Text = model.CurrentLangsData[model.CurrentUserData.Lang].ARWarningMessage;
        ResizeUI();
    }

    public override void ResizeUI() =>
        BackgroundImage.SizeDelta = new(MathF.Max(uiRect.Width, BackgroundImage.SizeDelta.X), uiRect.Height);
}
