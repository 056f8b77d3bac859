using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Physics;

/// <summary>Base of the shapes that ray casts and pointer presses hit. Disabled colliders are never hit.</summary>
public abstract class Collider : Component
{
}
