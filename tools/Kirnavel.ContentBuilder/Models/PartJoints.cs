using System.Numerics;
using Kirnavel.ContentBuilder.Art;
using Kirnavel.Engine.Graphics;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>Makes a figure's painted parts into jointed, inflated parts on their pivots (see <see cref="JointedPart"/>).</summary>
public static class PartJoints
{
    private const float TRACE_STEP = 3f;

    /// <summary>How far before the body's middle the head sits, as a share of the body's half-thickness there.</summary>
    private const float HEAD_LAYER = 0.15f;

    /// <summary>A part of more pixels than this is inflated with the body's triangle size.</summary>
    private const int LARGE_PART = 2500;

    private static readonly InflationSettings Body = new(Roundness: 1f, EdgePixels: 20f, TraceStep: TRACE_STEP, RimInkPixels: ArtFigure.INK);
    private static readonly InflationSettings Limb = new(Roundness: 1f, EdgePixels: 10f, TraceStep: TRACE_STEP, MinimumAreaPixels: 60f, RimInkPixels: ArtFigure.INK);

    /// <summary>Wings are broad and thin: flatter than a limb of their width would be.</summary>
    private static readonly InflationSettings Wing = new(Roundness: 0.6f, EdgePixels: 22f, TraceStep: TRACE_STEP, MinimumAreaPixels: 60f, RimInkPixels: ArtFigure.INK);

    /// <summary>
    /// Each part inflated around its pivot with the band it reaches into the rest, and layered: the head a little
    /// before the body's middle, arms before it, tails and wings behind it. Parts meeting only the head hang from it.
    /// Fins standing out at the sides (a rocket's) are doubled, the copies turned a quarter round the body, so it has four from every side.
    /// </summary>
    public static List<JointedPart> Make(string target, List<PartRegion> regions, SKBitmap mask, PixelPlacement placement, float metresPerPixel, Mesh body,
        float middleX, Func<Vector2, Vector2> uv)
    {
        int n = CardPainter.CARD_SIZE;
        var joints = new List<JointedPart>();
        JointedPart? head = null;
        var counts = new Dictionary<FigurePart, int>();
        foreach (var region in regions)
        {
            int index = counts[region.Kind] = counts.GetValueOrDefault(region.Kind) + 1;
            string name = region.Kind == FigurePart.Head ? target + "_head" : $"{target}_{region.Kind.ToString().ToLowerInvariant()}{index - 1}";
            var keep = region.Pixels.Concat(region.Band).ToHashSet();
            using var partMask = PaintedParts.Masked(mask, keep.Contains);
            // Big parts take the body's coarser triangles, so a figure keeps within the size it had.
            var settings = region.Kind == FigurePart.Wing ? Wing : region.Kind == FigurePart.Head || region.Pixels.Count > LARGE_PART ? Body : Limb;
            var mesh = OutlineInflator.Inflate(name, OutlineTracer.Trace(partMask, TRACE_STEP, 0.8f, settings.MinimumAreaPixels), new PixelPlacement(region.Pivot, metresPerPixel), settings, uv);
            var pivot = placement.Place(region.Pivot);
            var bandMiddle = region.Band.Count > 0
                ? placement.Place(region.Band.Aggregate(Vector2.Zero, (sum, at) => sum + new Vector2(at % n + 0.5f, at / n + 0.5f)) / region.Band.Count)
                : pivot;
            float layer = Layer(region.Kind) * (OutlineInflator.FrontAt(body, bandMiddle) ?? 0f);
            var reach = placement.Place(region.Centroid) - pivot;
            var direction = reach.LengthSquared() > 1e-12f ? Vector3.Normalize(new Vector3(reach, 0)) : -Vector3.UnitY;
            int side = region.Centroid.X < middleX ? -1 : 1;
            bool onHead = head != null && region.HangsFromHead;
            var at = new Vector3(pivot, layer);
            var joint = new JointedPart(name, region.Kind, mesh, onHead ? at - head!.Pivot : at, direction, side, onHead ? head!.Name : null,
                region.Kind == FigurePart.Wing ? Sweep(mesh, at, direction, body.BoundsMin.Y) : Quaternion.Identity);
            joints.Add(joint);
            head = region.Kind == FigurePart.Head ? joint : head;
            if (region.Kind == FigurePart.Fin && MathF.Abs(direction.X) > MathF.Abs(direction.Y))
            {
                // The copy stands out of the body's middle, front or back, its root sunk into the body's rim there.
                float depth = OutlineInflator.FrontAt(body, new Vector2(placement.Place(new Vector2(middleX, 0)).X, pivot.Y)) ?? 0f;
                joints.Add(joint with
                {
                    Name = name + "_turned", Mesh = Renamed(mesh, name + "_turned"),
                    Pivot = new Vector3(placement.Place(new Vector2(middleX, 0)).X, pivot.Y, -side * depth * 0.9f),
                    Rest = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2),
                });
            }
        }

        return joints;
    }

    /// <summary>A wing swept back as far as it goes without dipping below the body's feet or, where it hangs lower, its own.</summary>
    private static Quaternion Sweep(Mesh wing, Vector3 pivot, Vector3 reach, float ground)
    {
        ground = Math.Min(ground, wing.BoundsMin.Y + pivot.Y) - 1e-5f;
        for (float degrees = JointClips.WING_SPREAD; degrees > 0; degrees -= 5f)
        {
            var turn = JointClips.Swept(reach, degrees);
            if (wing.Vertices.Min(v => Vector3.Transform(v, turn).Y) + pivot.Y >= ground)
            {
                return turn;
            }
        }

        return Quaternion.Identity;
    }

    private static float Layer(FigurePart kind) => kind switch
    {
        FigurePart.Head => HEAD_LAYER,
        FigurePart.Arm => 0.2f,
        FigurePart.Tail => -0.3f,
        FigurePart.Wing => -0.4f,
        _ => 0f,
    };

    private static Mesh Renamed(Mesh mesh, string name) => new(name, mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Indices);

    /// <summary>A corner of a joint's bounds in the figure's space (its own corners turned as it rests, moved to its pivot and its parent's).</summary>
    public static Vector3 Corner(JointedPart joint, IReadOnlyList<JointedPart> all, bool lowest)
    {
        var parent = joint.Parent == null ? Vector3.Zero : all.Single(j => j.Name == joint.Parent).Pivot;
        var corners = new[] { joint.Mesh.BoundsMin, joint.Mesh.BoundsMax }
            .SelectMany(a => new[] { joint.Mesh.BoundsMin, joint.Mesh.BoundsMax }.SelectMany(b => new[] { joint.Mesh.BoundsMin, joint.Mesh.BoundsMax }.Select(c => new Vector3(a.X, b.Y, c.Z))))
            .Select(c => Vector3.Transform(c, joint.Rest) + joint.Pivot + parent);
        return lowest ? corners.Aggregate(Vector3.Min) : corners.Aggregate(Vector3.Max);
    }
}
