namespace Kirnavel.Engine.Physics;

/// <summary>A component told when the pointer is lifted after a press on its object's collider, wherever the pointer is then.</summary>
public interface IPointerReleaseHandler
{
    void OnPointerRelease();
}
