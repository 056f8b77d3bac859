namespace Kirnavel.Engine.Physics;

/// <summary>A component of an object with a collider that wants to know when the user presses on that collider.</summary>
public interface IPointerPressHandler
{
    void OnPointerPress();
}
