using System.Numerics;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// One solid region of a picture: its outer outline and the outlines of its holes, in picture pixels (y down).
/// The outer loop runs clockwise on screen (positive area with y down) and the holes the other way.
/// </summary>
public sealed record OutlineShape(IReadOnlyList<Vector2> Outer, IReadOnlyList<IReadOnlyList<Vector2>> Holes)
{
    public IEnumerable<IReadOnlyList<Vector2>> Loops => new[] { Outer }.Concat(Holes);

    /// <summary>The filled area: the outer loop's less the holes'.</summary>
    public float Area => MathF.Abs(SignedArea(Outer)) - Holes.Sum(h => MathF.Abs(SignedArea(h)));

    public (Vector2 Min, Vector2 Max) Bounds => (Outer.Aggregate(Vector2.Min), Outer.Aggregate(Vector2.Max));

    /// <summary>The shoelace area, positive for loops that turn clockwise on screen (y down).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> loop)
    {
        double sum = 0;
        for (int i = 0, j = loop.Count - 1; i < loop.Count; j = i++)
        {
            sum += (double)loop[j].X * loop[i].Y - (double)loop[i].X * loop[j].Y;
        }

        return (float)(sum / 2);
    }

    public static bool Contains(IReadOnlyList<Vector2> loop, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = loop.Count - 1; i < loop.Count; j = i++)
        {
            var a = loop[i];
            var b = loop[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
