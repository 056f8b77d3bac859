/*
 * Pins down which meshes MeshCache.IsClosedSolid accepts: an inflated outline passes, while a
 * one-sided square, a two-sided square and a plain box are all refused.
 */
using System.Numerics;
using Kirnavel.ContentBuilder.Models;
using Kirnavel.Desktop.Rendering;
using Kirnavel.Engine.Graphics;

namespace Kirnavel.Desktop.Tests;

public class MeshCacheTests
{
    /// <summary>
    /// The second quad takes the same four corners in the opposite order with the opposite normal,
    /// so the two faces lie back to back in one plane and enclose no volume.
    /// </summary>
    private static Mesh Square(bool bothSides)
    {
        var mesh = new MeshBuilder();
        mesh.Quad(new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0), Vector3.UnitZ);
        if (bothSides)
        {
            mesh.Quad(new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 0), -Vector3.UnitZ);
        }

        return mesh.ToMesh("square");
    }

    [Fact]
    public void Only_a_closed_solid_counts_as_one_whose_back_faces_can_be_left_undrawn()
    {
        var outline = new OutlineShape(new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 100), new Vector2(0, 100) }.Reverse().ToList(),
            Array.Empty<IReadOnlyList<Vector2>>());
        // At a scale of 0.001 per pixel the 100-pixel square comes out 0.1 units wide.
        var solid = OutlineInflator.Inflate("cushion", new[] { outline }, new PixelPlacement(Vector2.Zero, 0.001f));

        Assert.True(MeshCache.IsClosedSolid(solid));
        // A sheet, even one with a back of separate vertices, shows its back: it must be drawn from both sides.
        Assert.False(MeshCache.IsClosedSolid(Square(bothSides: false)));
        Assert.False(MeshCache.IsClosedSolid(Square(bothSides: true)));
        var box = new MeshBuilder();
        SolidParts.Box(box, Vector3.Zero, Vector3.One);
        // A box does enclose a volume, yet it is expected to be refused, so an enclosing shape
        // alone is not what the check accepts.
        Assert.False(MeshCache.IsClosedSolid(box.ToMesh("box")));
    }
}
