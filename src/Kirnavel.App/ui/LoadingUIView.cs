namespace Kirnavel.App.UI;

/// <summary>The screen shown while the catalogue or a product's content loads.</summary>
public sealed class LoadingUIView : BaseUIElement
{
}
