using System.Numerics;
using Kirnavel.Engine.Graphics;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// Turns a flat outline into a rounded solid, as a drawn shape is blown up like a balloon: the outline is
/// triangulated inside, and every point swells forward and back by a dome whose height follows its distance to
/// the outline (zero on it), so a body grows round and a thin limb stays slim. Front and back meet on the outline
/// in shared vertices: the solid is closed and 2-manifold (a hole of the outline is a tunnel through it) with
/// smooth normals everywhere and no seam at the rim. Every vertex takes the texture coordinate of the picture pixel
/// straight behind it, so the picture lies undistorted on the front and, mirrored as a shadow-puppet's back is, on
/// the back; a material's <see cref="Material.BackColor"/> tones the back.
/// </summary>
public static class OutlineInflator
{
    private const float MINIMUM_SWELL = 0.05f;

    /// <summary>The solid of a picture's opaque parts (alpha above half), traced at <see cref="InflationSettings.TraceStep"/>.</summary>
    /// <param name="placement">Where the picture's pixels go in the model (x right, y up, metres).</param>
    /// <param name="uvOfPixel">Texture coordinate of a picture pixel; none gives the pixel over the mask's size.</param>
    public static Mesh Inflate(string name, SKBitmap mask, PixelPlacement placement, InflationSettings? settings = null, Func<Vector2, Vector2>? uvOfPixel = null)
    {
        settings ??= InflationSettings.Default;
        var shapes = OutlineTracer.Trace(mask, settings.TraceStep, 0.8f, settings.MinimumAreaPixels);
        var size = new Vector2(mask.Width, mask.Height);
        return Inflate(name, shapes, placement, settings, uvOfPixel ?? (px => px / size));
    }

    /// <summary>The solid of outlines in picture pixels (y down); each shape is inflated by itself.</summary>
    public static Mesh Inflate(string name, IEnumerable<OutlineShape> shapes, PixelPlacement placement, InflationSettings? settings = null,
        Func<Vector2, Vector2>? uvOfPixel = null)
    {
        settings ??= InflationSettings.Default;
        var uv = uvOfPixel ?? (_ => Vector2.Zero);
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        foreach (var shape in shapes)
        {
            AddShape(shape, placement, settings, uv, positions, uvs, indices);
        }

        if (positions.Count == 0)
        {
            throw new InvalidOperationException($"Nothing to inflate for '{name}': the picture has no opaque part large enough.");
        }

        return new Mesh(name, positions.ToArray(), SmoothNormals(positions, indices), uvs.ToArray(), indices.ToArray());
    }

    private static void AddShape(OutlineShape shape, PixelPlacement placement, InflationSettings settings, Func<Vector2, Vector2> uv,
        List<Vector3> positions, List<Vector2> uvs, List<int> indices)
    {
        var outer = Clean(shape.Outer);
        var holes = shape.Holes.Select(Clean).Where(h => h.Count >= 3).ToList();
        if (outer.Count < 3)
        {
            return;
        }

        var points = new List<Vector2>(outer);
        holes.ForEach(points.AddRange);
        var triangles = PolygonTriangulator.Triangulate(outer, holes.Cast<IReadOnlyList<Vector2>>().ToList());
        PlanarRefiner.Refine(points, triangles, settings.EdgePixels);
        var rim = PlanarRefiner.BoundaryEdges(triangles).SelectMany(e => new[] { e.Item1, e.Item2 }).ToHashSet();
        var loops = new[] { (IReadOnlyList<Vector2>)outer }.Concat(holes).ToList();
        var heights = new InflationHeights(loops);

        // Used points only (ear clipping may drop a degenerate corner); rim points once, inside points front and back.
        var used = triangles.Distinct().OrderBy(i => i).ToList();
        var front = new Dictionary<int, int>();
        var back = new Dictionary<int, int>();
        foreach (int i in used)
        {
            var p = points[i];
            var placed = placement.Place(p);
            // An inside point never sits on the rim's height, so front and back only ever meet on the rim.
            float h = rim.Contains(i) ? 0 : Math.Max(heights.At(p, settings.Roundness), MINIMUM_SWELL) * placement.MetresPerPixel;
            var texel = uv(h > 0 ? InkSqueezed(p, loops, settings.RimInkPixels) : p);
            front[i] = positions.Count;
            positions.Add(new Vector3(placed, h));
            uvs.Add(texel);
            if (h > 0)
            {
                back[i] = positions.Count;
                positions.Add(new Vector3(placed, -h));
                uvs.Add(texel);
            }
            else
            {
                back[i] = front[i];
            }
        }

        // Triangles turn positively in picture pixels (y down), so negatively seen from the front once placed (y up):
        // the front takes them reversed, the back as they are.
        for (int t = 0; t < triangles.Count; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            indices.AddRange(new[] { front[a], front[c], front[b] });
            indices.AddRange(new[] { back[a], back[b], back[c] });
        }
    }

    /// <summary>
    /// Where a point near the outline takes its colour: points within a quarter of the ink's width of the outline
    /// take the whole ink band, the next ones the rest of the picture stretched back to where it is true.
    /// </summary>
    private static Vector2 InkSqueezed(Vector2 p, List<IReadOnlyList<Vector2>> loops, float ink)
    {
        if (ink <= 0)
        {
            return p;
        }

        var closest = p;
        float best = float.MaxValue;
        foreach (var loop in loops)
        {
            for (int k = 0, l = loop.Count - 1; k < loop.Count; l = k++)
            {
                var a = loop[l];
                var ab = loop[k] - a;
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-12f), 0, 1);
                var q = a + ab * t;
                float d = Vector2.DistanceSquared(p, q);
                if (d < best)
                {
                    (best, closest) = (d, q);
                }
            }
        }

        float distance = MathF.Sqrt(best);
        if (distance >= 2 * ink || distance < 1e-6f)
        {
            return p;
        }

        // 0..ink/4 takes 0..ink; ink/4..2·ink takes ink..2·ink.
        float quarter = ink / 4f;
        float sampled = distance < quarter ? distance * 4f : ink + (distance - quarter) * ink / (2 * ink - quarter);
        return closest + (p - closest) / distance * sampled;
    }

    /// <summary>The loop without repeated points and without points on a straight line between their neighbours.</summary>
    private static List<Vector2> Clean(IReadOnlyList<Vector2> loop)
    {
        var points = loop.ToList();
        bool changed = true;
        while (changed && points.Count >= 3)
        {
            changed = false;
            for (int i = 0; i < points.Count && points.Count >= 3; i++)
            {
                var a = points[(i + points.Count - 1) % points.Count];
                var b = points[i];
                var c = points[(i + 1) % points.Count];
                float span = Vector2.DistanceSquared(a, c);
                if (Vector2.DistanceSquared(a, b) < 1e-6f || MathF.Abs(PlanarRefiner.Cross(a, b, c)) <= 1e-4f * Math.Max(span, 1e-6f))
                {
                    points.RemoveAt(i);
                    changed = true;
                    i--;
                }
            }
        }

        return points;
    }

    /// <summary>
    /// How far in front of z = 0 the surface of a mesh lies above a point of its x-y plane (the highest of the
    /// triangles over it), or null where none is: where a face, a badge or a joint sits on an inflated front.
    /// </summary>
    public static float? FrontAt(Mesh mesh, Vector2 point)
    {
        float? best = null;
        var v = mesh.Vertices;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = v[mesh.Indices[t]], b = v[mesh.Indices[t + 1]], c = v[mesh.Indices[t + 2]];
            float den = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
            if (MathF.Abs(den) < 1e-20f)
            {
                continue;
            }

            float wa = ((b.Y - c.Y) * (point.X - c.X) + (c.X - b.X) * (point.Y - c.Y)) / den;
            float wb = ((c.Y - a.Y) * (point.X - c.X) + (a.X - c.X) * (point.Y - c.Y)) / den;
            float wc = 1 - wa - wb;
            if (wa >= -1e-5f && wb >= -1e-5f && wc >= -1e-5f)
            {
                float z = wa * a.Z + wb * b.Z + wc * c.Z;
                best = best is { } known ? Math.Max(known, z) : z;
            }
        }

        return best;
    }

    /// <summary>
    /// The solid inflated at the given roundness or, where that leaves it thinner than <paramref name="minimumDepth"/>
    /// (a wide, low shape), rounder until it is that thick (at most <paramref name="maximumRoundness"/>): a figure
    /// turned side-on still shows a body.
    /// </summary>
    public static Mesh InflateAtLeast(string name, IReadOnlyList<OutlineShape> shapes, PixelPlacement placement, InflationSettings settings, float minimumDepth,
        Func<Vector2, Vector2>? uvOfPixel = null, float maximumRoundness = 2.5f)
    {
        var mesh = Inflate(name, shapes, placement, settings, uvOfPixel);
        float depth = mesh.BoundsSize.Z;
        if (depth >= minimumDepth || depth <= 0)
        {
            return mesh;
        }

        float roundness = Math.Min(maximumRoundness, settings.Roundness * minimumDepth / depth);
        return Inflate(name, shapes, placement, settings with { Roundness = roundness }, uvOfPixel);
    }

    /// <summary>Area-weighted face normals summed at each vertex.</summary>
    private static Vector3[] SmoothNormals(List<Vector3> positions, List<int> indices)
    {
        var normals = new Vector3[positions.Count];
        for (int t = 0; t < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }

        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-30f ? Vector3.Normalize(normals[i]) : Vector3.UnitZ;
        }

        return normals;
    }
}
