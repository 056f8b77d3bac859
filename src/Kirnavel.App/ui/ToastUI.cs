namespace Kirnavel.App.UI;

/// <summary>A banner that shows one short message and hides itself.</summary>
public sealed class ToastUI : BaseUIElement
{
    public void Init()
    {
    }

    public void ShowMessage(string message)
    {
    }
}
