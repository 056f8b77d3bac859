/*
 * Checks ray casts against box, sphere and mesh-bounds colliders under rotation, scale and
 * parenting, and which collider wins when several are in line. Each test builds its own World,
 * places objects at positions where the hit can be worked out by hand, and compares point,
 * distance or object. Most use the shared Down ray; the last one gets its rays from a camera.
 */
using System.Numerics;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;
using PhysicsQuery = Kirnavel.Engine.Physics.Physics;

namespace Kirnavel.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Runs along the z axis from z = 10 towards negative z, so a hit at height z has distance 10 -
    /// z.
    /// </summary>
    private static readonly Ray Down = new(new Vector3(0, 0, 10), -Vector3.UnitZ);

    [Fact]
    public void A_ray_meets_a_turned_and_stretched_box_on_its_true_surface()
    {
        var world = new World();
        var box = world.CreateObject("Box");
        box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        box.AddComponent<BoxCollider>();

        // Stretched along x then turned 45°, the box's nearest point on the z axis lies at z = √2 × 0.5.
        Assert.True(PhysicsQuery.Raycast(world, Down, out var hit));
        // The face half a unit from the centre is tilted by 45°, so it crosses the axis at 0.5 /
        // cos 45° ≈ 0.7071. There the box's own x is 0.5 in size, inside its half width of 1, so
        // the ray meets this face and not an end.
        Assert.Equal(MathF.Sqrt(2) / 2, hit.Point.Z, 4);
        Assert.Equal(10 - MathF.Sqrt(2) / 2, hit.Distance, 4);
        Assert.Same(box, hit.SceneObject);
        Assert.True(Vector3.Dot(hit.Normal, Down.Direction) < 0, "the normal faces the ray");
    }

    [Fact]
    public void A_box_off_centre_under_a_scaled_parent_is_hit_where_it_sits()
    {
        var world = new World();
        var parent = world.CreateObject("Card");
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        parent.Transform.LocalPosition = new Vector3(3, 0, 0);
        var model = world.CreateObject("Model", parent);
        var collider = model.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0, 0, 2);
        collider.Size = new Vector3(2, 2, 2);

        Assert.True(PhysicsQuery.Raycast(world, new Ray(new Vector3(3, 0, 10), -Vector3.UnitZ), out var hit));
        // The parent halves everything: the centre moves from z = 2 to 1 and the half size from 1
        // to 0.5, so the near face is at 1.5. The parent's position adds x = 3.
        Assert.Equal(new Vector3(3, 0, 1.5f), hit.Point);
        Assert.False(PhysicsQuery.Raycast(world, Down, out _)); // the card's centre is off the z axis
    }

    [Fact]
    public void Spheres_scale_with_their_object_and_a_ray_from_inside_leaves_through_the_far_side()
    {
        var world = new World();
        var parent = world.CreateObject("Parent");
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var ball = world.CreateObject("Ball", parent).AddComponent<SphereCollider>();
        // The parent's x scale of 2 moves this centre to x = 2 in the world.
        ball.Center = new Vector3(1, 0, 0);

        Assert.True(PhysicsQuery.Raycast(world, new Ray(new Vector3(2, 0, 10), -Vector3.UnitZ), out var hit));
        Assert.Equal(new Vector3(2, 0, 1), hit.Point); // radius 0.5 × largest scale 2
        Assert.Equal(9f, hit.Distance, 4);

        // This ray starts at the sphere's centre, so the only surface ahead is the exit, one
        // radius away.
        Assert.True(PhysicsQuery.Raycast(world, new Ray(new Vector3(2, 0, 0), Vector3.UnitX), out var inside));
        Assert.Equal(1f, inside.Distance, 4);
    }

    [Fact]
    public void The_nearest_enabled_collider_of_an_active_object_wins_within_the_distance()
    {
        var world = new World();
        SceneObject Box(string name, float z)
        {
            var o = world.CreateObject(name);
            o.Transform.LocalPosition = new Vector3(0, 0, z);
            o.AddComponent<BoxCollider>();
            return o;
        }

        var far = Box("Far", 0);
        var near = Box("Near", 3);
        // This box and the inactive one stand nearer to the ray's origin than Near, so either
        // would win if it were not passed over.
        var disabled = Box("Disabled", 6);
        disabled.GetComponent<BoxCollider>()!.Enabled = false;
        var inactive = Box("Inactive", 7);
        inactive.SetActive(false);

        Assert.True(PhysicsQuery.Raycast(world, Down, out var hit));
        Assert.Same(near, hit.SceneObject);
        // Near's front face is at 3 + 0.5 = 3.5, so the distance is 6.5. The limit of 6 below
        // stops short of it.
        Assert.Equal(6.5f, hit.Distance, 4);
        Assert.False(PhysicsQuery.Raycast(world, Down, out _, maxDistance: 6f));
        Assert.False(PhysicsQuery.Raycast(world, new Ray(Down.Origin, Vector3.UnitZ), out _)); // pointing away

        near.Destroy();
        // The next ray is cast one step after Destroy, so the test asks only that the object is
        // gone by then.
        world.Step(1f / 60f);
        Assert.True(PhysicsQuery.Raycast(world, Down, out hit));
        Assert.Same(far, hit.SceneObject);
    }

    [Fact]
    public void A_mesh_bounds_collider_fits_the_renderer_mesh()
    {
        var world = new World();
        var model = world.CreateObject("Model");
        var collider = model.AddComponent<MeshBoundsCollider>();
        // There is no renderer yet, so the collider has no bounds to hit.
        Assert.False(PhysicsQuery.Raycast(world, Down, out _));

        // The mesh arrives after the collider, so the collider must take up bounds that did not
        // exist when it was added.
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = new Mesh("m", new[] { new Vector3(-1, -1, -2), new Vector3(1, 1, 4), Vector3.Zero },
            new Vector3[3], new Vector2[3], new[] { 0, 1, 2 });
        Assert.True(PhysicsQuery.Raycast(world, Down, out var hit));
        Assert.Same(collider, hit.Collider);
        // The bounds reach z = 4, while on the z axis the triangle itself reaches only z = 1. A
        // hit at 4 therefore shows that the box around the mesh is tested, not its surface.
        Assert.Equal(4f, hit.Point.Z, 4);
    }

    [Fact]
    public void A_camera_ray_through_a_screen_point_finds_what_is_drawn_there()
    {
        var world = new World();
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, 10);
        var box = world.CreateObject("Box");
        box.Transform.LocalPosition = new Vector3(2, 0, 0);
        box.AddComponent<BoxCollider>();

        // Projecting the box's centre to the screen and casting back through that point checks
        // that the two camera conversions agree.
        var screen = camera.WorldToScreenPoint(box.Transform.Position);
        Assert.True(PhysicsQuery.Raycast(world, camera.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out var hit));
        Assert.Same(box, hit.SceneObject);
        // The box covers x from 1.5 to 2.5, so the ray through the screen centre, along x = 0,
        // passes beside it.
        Assert.False(PhysicsQuery.Raycast(world, camera.ScreenPointToRay(camera.ScreenSize / 2), out _));
    }
}
