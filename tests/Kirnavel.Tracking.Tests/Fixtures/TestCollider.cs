using Kirnavel.Engine.Physics;

namespace Kirnavel.Tracking.Tests.Fixtures;

/// <summary>A collider with no shape: only its enabled flag matters to the tracking events.</summary>
public sealed class TestCollider : Collider
{
}
