namespace Kirnavel.App.UI;

/// <summary>The product carousel with its tiles and the buttons around it.</summary>
public sealed class HomeUIView : BaseUIElement
{
    public void ShowDownloadProgress(float perc)
    {
    }

    public override void OnBackButtonClick() => World.Platform.Quit();
}
