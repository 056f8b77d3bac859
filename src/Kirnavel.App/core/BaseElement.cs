using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Core;

/// <summary>Base of every component of the system: finds the scene's one <see cref="MainApplication"/> when created.</summary>
public abstract class BaseElement : Component
{
    protected MainApplication mainApp = null!;

    public MainApplication app => mainApp;

    public MainApplication GetMainApp() => mainApp;

    protected sealed override void OnCreated()
    {
        mainApp = World.FindComponent<MainApplication>(includeInactive: true)!;
        OnElementCreated();
    }

    /// <summary>Creation work of derived classes, after <c>mainApp</c> is set.</summary>
    protected virtual void OnElementCreated()
    {
    }
}
