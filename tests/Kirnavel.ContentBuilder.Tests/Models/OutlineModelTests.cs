/*
 * Checks the path from a drawn picture to a solid mesh: OutlineTracer turns a bitmap into shapes
 * with holes, PolygonTriangulator fills a shape with triangles, and OutlineSolid extrudes shapes
 * into a MeshBuilder. Picture draws the bitmap that a test traces, and Ring is the case whose
 * radii, area and mesh size can be worked out by hand. The tests share no state, and each disposes
 * the bitmap it draws.
 */
using System.Numerics;
using Kirnavel.ContentBuilder.Models;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Tests.Models;

public class OutlineModelTests
{
    /// <summary>
    /// The caller owns the returned bitmap and must dispose it; only the canvas and paint end here.
    /// White on a transparent ground puts the shape into the alpha channel, with antialiased values
    /// along its edge.
    /// </summary>
    private static SKBitmap Picture(Action<SKCanvas, SKPaint> draw, int size = 256)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        draw(canvas, paint);
        return bitmap;
    }

    private static SKBitmap Ring() => Picture((c, p) =>
    {
        // Even-odd filling leaves the inner circle empty, because a point there lies inside both
        // circles, an even count. The default winding rule would fill it, since both circles run
        // the same way.
        using var path = new SKPath { FillType = SKPathFillType.EvenOdd };
        path.AddCircle(128, 128, 100);
        path.AddCircle(128, 128, 45);
        c.DrawPath(path, p);
    });

    [Fact]
    public void A_traced_ring_is_one_smooth_shape_with_its_hole()
    {
        using var ring = Ring();
        var shapes = OutlineTracer.Trace(ring, step: 2, tolerance: 0.5f, minimumArea: 20);
        var shape = Assert.Single(shapes);
        var hole = Assert.Single(shape.Holes);
        Assert.True(OutlineShape.SignedArea(shape.Outer) > 0 && OutlineShape.SignedArea(hole) < 0);
        // Every outline point lies on its circle, well inside one sample step: no stair steps.
        Assert.All(shape.Outer, p => Assert.InRange(Vector2.Distance(p, new Vector2(128)), 99.2f, 100.8f));
        Assert.All(hole, p => Assert.InRange(Vector2.Distance(p, new Vector2(128)), 44.2f, 45.8f));
        // The exact ring area is pi * (10000 - 2025), about 25054 square pixels, so 24553 to 25305
        // passes.
        Assert.InRange(shape.Area, MathF.PI * (100 * 100 - 45 * 45) * 0.98f, MathF.PI * (100 * 100 - 45 * 45) * 1.01f);
        Assert.InRange(shape.Outer.Count, 40, 400);
    }

    [Theory]
    [InlineData("A", 1)]
    [InlineData("B", 2)]
    [InlineData("O", 1)]
    [InlineData("8", 2)]
    [InlineData("R", 1)]
    [InlineData("K", 0)]
    [InlineData("Ж", 0)]
    public void Letters_are_triangulated_whole_around_their_counters(string letter, int holes)
    {
        using var glyph = Picture((c, p) =>
        {
            using var font = new SKFont(Kirnavel.ContentBuilder.Art.FontProvider.Bold, 200);
            using var path = font.GetTextPath(letter, new SKPoint(40, 210));
            c.DrawPath(path, p);
        });
        var shape = Assert.Single(OutlineTracer.Trace(glyph, 2, 0.6f, 40));
        Assert.Equal(holes, shape.Holes.Count);
        // Triangle indices count through the outer loop and then the holes, so Loops must yield
        // the points in that same order.
        var points = shape.Loops.SelectMany(l => l).ToList();
        var triangles = PolygonTriangulator.Triangulate(shape.Outer, shape.Holes);
        float area = 0;
        for (int t = 0; t < triangles.Count; t += 3)
        {
            var a = points[triangles[t]];
            var b = points[triangles[t + 1]];
            var c = points[triangles[t + 2]];
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            // The small negative margin admits slivers whose cross product rounds to just below
            // zero.
            Assert.True(cross >= -1e-3f, $"triangle {t / 3} of {letter} is turned over");
            area += cross / 2;

            // No triangle covers a counter.
            var centre = (a + b + c) / 3f;
            Assert.DoesNotContain(shape.Holes, h => OutlineShape.Contains(h, centre));
        }

        // Given that no triangle is turned over, a gap would lower the sum and an overlap would
        // raise it.
        Assert.Equal(shape.Area, area, shape.Area * 0.002f);
    }

    [Fact]
    public void An_extruded_ring_is_closed_rounded_and_mapped_flat_onto_its_front()
    {
        using var ring = Ring();
        var shapes = OutlineTracer.Trace(ring, 2, 0.5f, 20);
        var mesh = new MeshBuilder();
        // Pixel (128, 228) is the ring's lowest point, 128 + 100, and lands on the origin. At 0.01
        // units a pixel the 200-pixel ring reaches y = 2, with its centre at y = 1.
        var placement = new PixelPlacement(new Vector2(128, 228), 0.01f);
        OutlineSolid.Extrude(mesh, shapes, placement, depth: 0.4f, bevel: 0.1f, px => px / 256f);
        var built = mesh.ToMesh("ring");

        Assert.Equal(0, built.BoundsMin.Y, 0.02f);
        Assert.Equal(2f, built.BoundsMax.Y, 0.02f);
        Assert.Equal(0.2f, built.BoundsMax.Z, 1e-4f);
        Assert.Equal(-0.2f, built.BoundsMin.Z, 1e-4f);

        // Closed: with coincident corners welded, every edge is shared by exactly two triangles.
        var weld = new Dictionary<(int, int, int), int>();
        // Corners match on coordinates rounded to 1/10000, so vertices at one place with different
        // normals count as one. A new corner takes the current count as its id, read before the
        // entry is stored: 0, 1, 2.
        int Id(Vector3 v) => weld.TryGetValue(((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f)), out var id)
            ? id : weld[((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f))] = weld.Count;
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < built.Indices.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = Id(built.Vertices[built.Indices[t + k]]), b = Id(built.Vertices[built.Indices[t + (k + 1) % 3]]);
                // Ordering the pair gives an edge one key whichever way its triangles run along
                // it.
                var key = (Math.Min(a, b), Math.Max(a, b));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }

        Assert.All(edges.Values, n => Assert.Equal(2, n));

        // Rounded: the rim's normals turn gradually from the front to the side.
        var tilted = built.Normals.Count(n => n.Z > 0.3f && n.Z < 0.95f);
        Assert.True(tilted > shapes[0].Outer.Count, $"{tilted} normals between front and side");

        // Texture coordinates: the picture pixel straight behind each vertex.
        for (int i = 0; i < built.Vertices.Length; i++)
        {
            var px = placement.PixelOf(new Vector2(built.Vertices[i].X, built.Vertices[i].Y));
            Assert.Equal(px.X / 256f, built.Uvs[i].X, 1e-4f);
            Assert.Equal(px.Y / 256f, built.Uvs[i].Y, 1e-4f);
        }

        // Outward: every side normal points away from the ring's material.
        for (int i = 0; i < built.Vertices.Length; i++)
        {
            var n = built.Normals[i];
            if (MathF.Abs(n.Z) < 0.1f)
            {
                var radial = new Vector2(built.Vertices[i].X, built.Vertices[i].Y - 1f);
                float r = radial.Length();
                float outward = Vector2.Dot(Vector2.Normalize(radial), new Vector2(n.X, n.Y));
                // The outer rim lies near radius 1 and the hole's near 0.45, so 0.7 tells them
                // apart. On the hole's wall, away from the material means towards the centre,
                // hence the negative dot product.
                Assert.True(r > 0.7f ? outward > 0.9f : outward < -0.9f, $"normal {n} at radius {r}");
            }
        }
    }
}
