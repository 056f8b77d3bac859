/*
 * Checks that a child's world position and rotation combine with its parent's position, turn and
 * scale, and that setting world values works back to local ones.
 */
using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Tests.Scene;

public class TransformTests
{
    [Fact]
    public void World_position_and_rotation_compose_through_parents_and_can_be_set_back()
    {
        var parent = new SceneObject("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C");
        child.SetParent(parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // A quarter turn about Y maps +X to −Z; the parent's scale doubles the offset.
        AssertNear(new Vector3(10, 0, -2), child.Transform.Position);

        // Less the parent's position this is (0, 4, 0). The turn about Y leaves it alone and the
        // scale of 2 halves it to (0, 2, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        AssertNear(new Vector3(0, 2, 0), child.Transform.LocalPosition);

        var world = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        child.Transform.Rotation = world;
        var r = child.Transform.Rotation;
        // The absolute value accepts the negated quaternion, which is the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(world, r)) > 0.9999f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
