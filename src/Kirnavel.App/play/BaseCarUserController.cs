using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.Play;

/// <summary>Base of the vehicle controllers: a plain component that reads the on-screen joystick the transport view hands it.</summary>
public class BaseCarUserController : Component
{
    /// <summary>Empty in the template; the transport view sets it when the game starts.</summary>
    public Joystick? Joystick;

    public virtual void InitController()
    {
    }

    protected override void OnFixedStep()
    {
    }
}
