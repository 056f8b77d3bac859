namespace Kirnavel.App.UI;

/// <summary>The controls of play over the live camera picture.</summary>
public sealed class CameraUIView : BaseUIElement
{
    public void UpdatePlayStoryButtonState(bool hasPlaySrotyButton)
    {
    }

    public void StartState()
    {
    }

    public void StopState()
    {
    }

    public void RecordAvailableState()
    {
    }
}
