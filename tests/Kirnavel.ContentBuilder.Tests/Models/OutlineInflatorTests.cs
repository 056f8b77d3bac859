/*
 * Draws small white shapes on transparent 256 by 256 pictures, has OutlineInflator turn them into
 * meshes, and checks those meshes for topology, thickness, normals and texture coordinates. Shapes
 * names the drawings and Draw paints them by name; Inflate joins the drawing to the inflator with
 * one shared placement. Tests that need the pixel-to-texture mapping or a refused picture call the
 * inflator directly. Expected heights come from closed formulas, so they hold only while the
 * placement scale and the drawn sizes stay in step.
 */
using System.Numerics;
using Kirnavel.ContentBuilder.Models;
using Kirnavel.Engine.Graphics;
using Kirnavel.TestSupport;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Tests.Models;

public class OutlineInflatorTests
{
    private const float METRES_PER_PIXEL = 0.001f;

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it; the canvas and paint are gone by
    /// then. Clearing to transparent first leaves only what the callback paints opaque, and that is
    /// what gets inflated.
    /// </summary>
    private static SKBitmap Picture(Action<SKCanvas, SKPaint> draw)
    {
        var bitmap = new SKBitmap(new SKImageInfo(256, 256, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        draw(canvas, paint);
        return bitmap;
    }

    /// <summary>
    /// Pixel (128, 128) lands on the model's origin, so a disc drawn there can be measured by plain
    /// distance from zero.
    /// </summary>
    private static readonly PixelPlacement Centre = new(new Vector2(128, 128), METRES_PER_PIXEL);

    private static Mesh Inflate(Action<SKCanvas, SKPaint> draw, InflationSettings? settings = null)
    {
        using var picture = Picture(draw);
        return OutlineInflator.Inflate("part", picture, Centre, settings);
    }

    /// <summary>
    /// The number is the Euler characteristic, 2 × (pieces − holes): a disc gives 2, a ring 2 × (1
    /// − 1) = 0, an eight 2 × (1 − 2) = −2 and two separate discs 4.
    /// </summary>
    public static TheoryData<string, int> Shapes() => new()
    {
        { "disc", 2 },
        { "ring", 0 },
        { "eight", -2 },
        { "two discs", 4 },
        { "star", 2 },
        { "letter K", 2 },
        { "letter B", -2 },
    };

    private static void Draw(string shape, SKCanvas c, SKPaint p)
    {
        switch (shape)
        {
            case "disc":
                c.DrawCircle(128, 128, 90, p);
                break;
            case "ring":
            case "eight":
            {
                // Under the even-odd rule the smaller circle inside the larger one stays unfilled,
                // which makes the ring's hole.
                using var path = new SKPath { FillType = SKPathFillType.EvenOdd };
                path.AddCircle(128, shape == "ring" ? 128 : 80, shape == "ring" ? 100 : 60);
                path.AddCircle(128, shape == "ring" ? 128 : 80, shape == "ring" ? 45 : 25);
                if (shape == "eight")
                {
                    path.AddCircle(128, 180, 60);
                    path.AddCircle(128, 180, 25);
                    path.FillType = SKPathFillType.Winding;
                    // The centres are 100 pixels apart and the radii add up to 120, so the discs
                    // overlap and form one piece. The holes are cut after both are painted.
                    c.DrawCircle(128, 80, 60, p);
                    c.DrawCircle(128, 180, 60, p);
                    using var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
                    c.DrawCircle(128, 80, 25, clear);
                    c.DrawCircle(128, 180, 25, clear);
                    break;
                }

                c.DrawPath(path, p);
                break;
            }

            case "two discs":
                // The first disc ends at x = 120 and the second begins at 140; the gap keeps them
                // two solids.
                c.DrawCircle(70, 128, 50, p);
                c.DrawCircle(190, 128, 50, p);
                break;
            case "star":
            {
                using var path = new SKPath();
                for (int k = 0; k < 10; k++)
                {
                    // Ten points 36 degrees apart alternate between tips at 110 and notches at 45.
                    // Subtracting the cosine puts the first tip at the top, (128, 18), as y grows
                    // downwards.
                    float r = k % 2 == 0 ? 110 : 45, a = MathF.PI * k / 5;
                    var pt = new SKPoint(128 + r * MathF.Sin(a), 128 - r * MathF.Cos(a));
                    if (k == 0)
                    {
                        path.MoveTo(pt);
                    }
                    else
                    {
                        path.LineTo(pt);
                    }
                }

                path.Close();
                c.DrawPath(path, p);
                break;
            }

            default:
            {
                // The last character of the name is the letter drawn, so "letter K" gives K.
                using var font = new SKFont(Kirnavel.ContentBuilder.Art.FontProvider.Bold, 220);
                using var path = font.GetTextPath(shape[^1..], new SKPoint(50, 210));
                c.DrawPath(path, p);
                break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void An_inflated_outline_is_a_closed_2_manifold_solid_with_a_tunnel_through_each_hole(string shape, int euler)
    {
        var mesh = Inflate((c, p) => Draw(shape, c, p));

        Assert.Empty(MeshTopology.Problems(mesh));
        Assert.Equal(euler, MeshTopology.EulerCharacteristic(mesh));
        // Front and back mirror each other.
        Assert.Equal(mesh.BoundsMax.Z, -mesh.BoundsMin.Z, 1e-6f);
        Assert.InRange(mesh.Indices.Length / 3, 100, 20000);
    }

    [Fact]
    public void A_disc_swells_to_a_dome_that_is_zero_at_its_rim_and_highest_in_the_middle()
    {
        var mesh = Inflate((c, p) => c.DrawCircle(128, 128, 90, p));
        // Vertices with z exactly 0 form the rim. Their mean distance gives the radius, near 0.09
        // for 90 pixels, so the dome is judged against the mesh's own outline.
        float radius = mesh.Vertices.Where(v => v.Z == 0).Average(v => new Vector2(v.X, v.Y).Length());

        // The section of a disc inflated this way is an ellipse half as high as wide: z = sqrt((R² − r²) / 2).
        foreach (var v in mesh.Vertices.Where(v => new Vector2(v.X, v.Y).Length() < radius * 0.85f))
        {
            float r = new Vector2(v.X, v.Y).Length();
            float expected = MathF.Sqrt((radius * radius - r * r) / 2f);
            Assert.True(MathF.Abs(MathF.Abs(v.Z) - expected) < 0.004f, $"vertex at r={r:F4}: z {v.Z:F4}, dome {expected:F4}");
        }

        Assert.Equal(radius / MathF.Sqrt(2), mesh.BoundsMax.Z, 0.004f);

        // Smooth all round: on the rim the normals point straight out sideways, so front and back meet without a crease.
        var rim = Enumerable.Range(0, mesh.Vertices.Length).Where(i => mesh.Vertices[i].Z == 0).ToList();
        Assert.True(rim.Count > 40);
        Assert.All(rim, i => Assert.True(MathF.Abs(mesh.Normals[i].Z) < 0.05f, $"rim normal {mesh.Normals[i]}"));
        // At r = 0.02 on a dome of radius 0.09 the slope is about 0.16, which still gives a normal
        // z near 0.987.
        var centre = Enumerable.Range(0, mesh.Vertices.Length).Where(i => new Vector2(mesh.Vertices[i].X, mesh.Vertices[i].Y).Length() < 0.02f).ToList();
        Assert.All(centre, i => Assert.True(MathF.Abs(mesh.Normals[i].Z) > 0.95f, $"centre normal {mesh.Normals[i]}"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void A_long_strip_is_round_in_section_whatever_its_width_and_roundness_scales_it(float roundness)
    {
        foreach (float halfWidth in new[] { 12f, 30f })
        {
            var mesh = Inflate((c, p) => c.DrawRect(SKRect.Create(20, 128 - halfWidth, 216, 2 * halfWidth), p), new InflationSettings(Roundness: roundness));
            // Only the middle of the strip is measured, far from its ends at x = ±0.108. A half
            // width of 30 with roundness 1.5 should give 0.045, within a tenth.
            float thickest = mesh.Vertices.Where(v => MathF.Abs(v.X) < 0.02f).Max(v => v.Z);
            Assert.Equal(halfWidth * METRES_PER_PIXEL * roundness, thickest, halfWidth * METRES_PER_PIXEL * roundness * 0.1f);
        }
    }

    [Fact]
    public void Front_and_back_take_the_texture_coordinate_of_the_pixel_straight_behind_them()
    {
        // The disc sits off centre and u and v use different divisors, so swapped axes or a lost
        // offset would show up.
        using var picture = Picture((c, p) => c.DrawCircle(100, 140, 70, p));
        var mesh = OutlineInflator.Inflate("part", picture, Centre, uvOfPixel: px => new Vector2(px.X / 512f, px.Y / 256f));

        Assert.Contains(mesh.Vertices, v => v.Z < 0);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            // PixelOf takes only x and y, so a front vertex and the back vertex behind it must
            // share one coordinate.
            var px = Centre.PixelOf(new Vector2(mesh.Vertices[i].X, mesh.Vertices[i].Y));
            Assert.Equal(px.X / 512f, mesh.Uvs[i].X, 1e-4f);
            Assert.Equal(px.Y / 256f, mesh.Uvs[i].Y, 1e-4f);
        }
    }

    [Fact]
    public void A_picture_with_nothing_opaque_is_refused_with_its_name()
    {
        using var empty = Picture((_, _) => { });
        var error = Assert.Throws<InvalidOperationException>(() => OutlineInflator.Inflate("blank", empty, Centre));
        Assert.Contains("blank", error.Message);
    }
}
