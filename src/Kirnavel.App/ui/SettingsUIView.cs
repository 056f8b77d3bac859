namespace Kirnavel.App.UI;

/// <summary>Interface language, cards language and volume.</summary>
public sealed class SettingsUIView : BaseUIElement
{
}
