using System.Numerics;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>Closed solids for toy models, added to a mesh: boxes, cylinders, boards cut to a flat outline, pyramids.</summary>
public static class SolidParts
{
    /// <summary>An axis-aligned box around a centre.</summary>
    public static void Box(MeshBuilder mesh, Vector3 centre, Vector3 size)
    {
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => centre + new Vector3(x * h.X, y * h.Y, z * h.Z);
        mesh.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
        mesh.Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), -Vector3.UnitZ);
        mesh.Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), Vector3.UnitX);
        mesh.Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -Vector3.UnitX);
        mesh.Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), Vector3.UnitY);
        mesh.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY);
    }

    /// <summary>A cylinder along the x axis (an axle: wheels, exhausts lie on their side with a turn of the object).</summary>
    public static void CylinderX(MeshBuilder mesh, Vector3 centre, float radius, float length, int segments = 28)
    {
        var ring = new List<Vector2>();
        for (int i = 0; i < segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            ring.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }

        // The outline is in the y-z plane; extruded along x with smooth sides.
        Extrude(mesh, ring, length, smoothSides: true, (p, depth) => centre + new Vector3(depth, p.X, p.Y), Vector3.UnitX,
            n => new Vector3(0, n.X, n.Y));
    }

    /// <summary>A vertical cylinder standing on <paramref name="bottomCentre"/>.</summary>
    public static void CylinderY(MeshBuilder mesh, Vector3 bottomCentre, float radius, float height, int segments = 28)
    {
        var ring = new List<Vector2>();
        for (int i = 0; i < segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            ring.Add(new Vector2(MathF.Cos(a), -MathF.Sin(a)) * radius);
        }

        var centre = bottomCentre + new Vector3(0, height / 2f, 0);
        Extrude(mesh, ring, height, smoothSides: true, (p, depth) => centre + new Vector3(p.X, depth, p.Y), Vector3.UnitY,
            n => new Vector3(n.X, 0, n.Y));
    }

    /// <summary>A flat outline (counter-clockwise, metres, y up) cut from a board with rounded edges, its faces at z = ±depth/2.</summary>
    public static void Board(MeshBuilder mesh, IReadOnlyList<Vector2> outline, float depth)
    {
        // The outline maker works in picture pixels (y down), outer loops clockwise on screen: the y-up loop, mirrored,
        // runs the other way, so it is walked backwards. A tenth of a millimetre a pixel keeps every curve.
        const float metresPerPixel = 1e-4f;
        var pixels = outline.Reverse().Select(p => new Vector2(p.X / metresPerPixel, -p.Y / metresPerPixel)).ToList();
        var shape = new OutlineShape(pixels, Array.Empty<IReadOnlyList<Vector2>>());
        OutlineSolid.Extrude(mesh, new[] { shape }, new PixelPlacement(Vector2.Zero, metresPerPixel), depth, bevel: depth * 0.35f);
    }

    /// <summary>A flat outline (counter-clockwise, metres, y up) inflated into a rounded cushion at least <paramref name="minimumDepth"/> thick.</summary>
    public static Engine.Graphics.Mesh Cushion(string name, IReadOnlyList<Vector2> outline, float minimumDepth)
    {
        const float metresPerPixel = 1e-4f;
        var pixels = outline.Reverse().Select(p => new Vector2(p.X / metresPerPixel, -p.Y / metresPerPixel)).ToList();
        var shape = new OutlineShape(pixels, Array.Empty<IReadOnlyList<Vector2>>());
        var size = pixels.Aggregate(Vector2.Max) - pixels.Aggregate(Vector2.Min);
        // About 16 triangles across the outline's longer side.
        var settings = new InflationSettings(EdgePixels: Math.Max(size.X, size.Y) / 16f);
        return OutlineInflator.InflateAtLeast(name, new[] { shape }, new PixelPlacement(Vector2.Zero, metresPerPixel), settings, minimumDepth);
    }

    /// <summary>A square pyramid on its base: base centre, half the base's side, height.</summary>
    public static void Pyramid(MeshBuilder mesh, Vector3 baseCentre, float half, float height)
    {
        var top = baseCentre + new Vector3(0, height, 0);
        var corners = new[]
        {
            baseCentre + new Vector3(-half, 0, half), baseCentre + new Vector3(half, 0, half),
            baseCentre + new Vector3(half, 0, -half), baseCentre + new Vector3(-half, 0, -half),
        };
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            var normal = Vector3.Normalize(Vector3.Cross(b - a, top - a));
            mesh.Triangle(mesh.Vertex(a, normal, new Vector2(0, 1)), mesh.Vertex(b, normal, new Vector2(1, 1)), mesh.Vertex(top, normal, new Vector2(0.5f, 0)));
        }

        mesh.Quad(corners[3], corners[2], corners[1], corners[0], -Vector3.UnitY);
    }

    /// <summary>A regular polygon's outline, counter-clockwise, first corner at <paramref name="startDegrees"/>.</summary>
    public static List<Vector2> Polygon(int corners, float radius, float startDegrees, Vector2 centre)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < corners; i++)
        {
            float a = (startDegrees + 360f * i / corners) * MathF.PI / 180f;
            list.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }

        return list;
    }

    /// <summary>
    /// Caps of a convex outline at ±depth/2 along <paramref name="axis"/> (fans from the centre) and its sides.
    /// <paramref name="place"/> puts an outline point at a depth; <paramref name="outward"/> turns a 2-D normal into 3-D.
    /// </summary>
    private static void Extrude(MeshBuilder mesh, IReadOnlyList<Vector2> outline, float depth, bool smoothSides,
        Func<Vector2, float, Vector3> place, Vector3 axis, Func<Vector2, Vector3> outward)
    {
        var middle = outline.Aggregate(Vector2.Zero, (s, p) => s + p) / outline.Count;
        foreach (float side in new[] { 1f, -1f })
        {
            float z = side * depth / 2f;
            var normal = axis * side;
            int c = mesh.Vertex(place(middle, z), normal, new Vector2(0.5f, 0.5f));
            for (int i = 0; i < outline.Count; i++)
            {
                var a = outline[i];
                var b = outline[(i + 1) % outline.Count];
                mesh.Triangle(c, mesh.Vertex(place(a, z), normal, Vector2.Zero), mesh.Vertex(place(b, z), normal, Vector2.Zero));
            }
        }

        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            Vector3 na, nb;
            if (smoothSides)
            {
                na = outward(Vector2.Normalize(a - middle));
                nb = outward(Vector2.Normalize(b - middle));
            }
            else
            {
                var edge = b - a;
                na = nb = outward(Vector2.Normalize(new Vector2(edge.Y, -edge.X)));
            }

            int a0 = mesh.Vertex(place(a, -depth / 2f), na, Vector2.Zero);
            int b0 = mesh.Vertex(place(b, -depth / 2f), nb, Vector2.Zero);
            int b1 = mesh.Vertex(place(b, depth / 2f), nb, Vector2.Zero);
            int a1 = mesh.Vertex(place(a, depth / 2f), na, Vector2.Zero);
            mesh.Triangle(a0, b0, b1);
            mesh.Triangle(a0, b1, a1);
        }
    }
}
