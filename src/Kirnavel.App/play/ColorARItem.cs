using Kirnavel.App.Behaviours;
using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Play;

/// <summary>The item of a colouring page: also switches the page capture on the model while the page is found.</summary>
public sealed class ColorARItem : BaseARItem
{
    public SceneObject? MainMeshObject;

    public ColorARItem()
    {
        BackSoundVolumeValue = 0.2f;
        MaxAnimationCount = 3;
    }

    public override void InitView() => base.InitView();

    public override void ShowAugmentionState()
    {
        base.ShowAugmentionState();
        SetShowed(true);
    }

    public override void HideAugmentionState()
    {
        base.HideAugmentionState();
        SetShowed(false);
    }

    private void SetShowed(bool value)
    {
        // The figure's own parts (a butterfly's wings) wear the captured page too.
        foreach (var capture in MainMeshObject?.GetComponentsInChildren<RCGetTexture>(includeInactive: true) ?? new List<RCGetTexture>())
        {
            capture.IsObjectShowed = value;
        }
    }
}
