using System.Numerics;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// A flat shape as square cells of a picture's pixels (row 0 at the top), made from the picture's opaque parts and
/// extruded into a solid of some thickness: a cut-out figure. Front and back are merged into one quad per run of
/// cells, so big shapes stay light.
/// </summary>
public sealed class CellShape
{
    private readonly bool[,] filled;

    private CellShape(bool[,] filled, float originX, float originY, float cellPixels)
    {
        this.filled = filled;
        OriginX = originX;
        OriginY = originY;
        CellPixels = cellPixels;
    }

    /// <summary>Picture pixel of the grid's top left corner.</summary>
    public float OriginX { get; }

    public float OriginY { get; }

    public float CellPixels { get; }

    public int Columns => filled.GetLength(0);

    public int Rows => filled.GetLength(1);

    public int CellCount => Cells().Count();

    public bool this[int column, int row] => column >= 0 && row >= 0 && column < Columns && row < Rows && filled[column, row];

    /// <summary>Picture pixels of the shape's bounds: left, top, right, bottom.</summary>
    public (float Left, float Top, float Right, float Bottom) Bounds
    {
        get
        {
            var cells = Cells().ToList();
            return (OriginX + cells.Min(c => c.Column) * CellPixels, OriginY + cells.Min(c => c.Row) * CellPixels,
                OriginX + (cells.Max(c => c.Column) + 1) * CellPixels, OriginY + (cells.Max(c => c.Row) + 1) * CellPixels);
        }
    }

    /// <summary>
    /// Cells that are mostly opaque in the picture. Bits smaller than <paramref name="minimumPiece"/> cells are dropped:
    /// a thin line would otherwise leave crumbs floating beside the figure.
    /// </summary>
    public static CellShape FromAlpha(SKBitmap picture, float cellPixels, int minimumPiece = 6)
    {
        int columns = (int)(picture.Width / cellPixels), rows = (int)(picture.Height / cellPixels);
        var filled = new bool[columns, rows];
        const int samples = 4;
        for (int c = 0; c < columns; c++)
        {
            for (int r = 0; r < rows; r++)
            {
                int opaque = 0;
                for (int i = 0; i < samples; i++)
                {
                    for (int j = 0; j < samples; j++)
                    {
                        int x = (int)((c + (i + 0.5f) / samples) * cellPixels), y = (int)((r + (j + 0.5f) / samples) * cellPixels);
                        if (picture.GetPixel(x, y).Alpha > 127)
                        {
                            opaque++;
                        }
                    }
                }

                filled[c, r] = opaque * 2 > samples * samples;
            }
        }

        DropSmallPieces(filled, minimumPiece);
        if (!filled.Cast<bool>().Any(b => b))
        {
            throw new InvalidOperationException("The picture has no opaque part to make a shape from.");
        }

        return new CellShape(filled, 0, 0, cellPixels);
    }

    public IEnumerable<(int Column, int Row)> Cells()
    {
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                if (filled[c, r])
                {
                    yield return (c, r);
                }
            }
        }
    }

    /// <summary>
    /// Adds the solid: <paramref name="place"/> maps a picture pixel to the model's (x, y), the solid spans z from
    /// −depth/2 to +depth/2 (the front faces +z), and every vertex takes the texture coordinate of its picture pixel.
    /// </summary>
    public void Extrude(MeshBuilder mesh, Func<Vector2, Vector2> place, float depth, Func<Vector2, Vector2>? uvOfPixel = null)
    {
        float front = depth / 2f, back = -depth / 2f;
        Vector2 Pixel(float column, float row) => new(OriginX + column * CellPixels, OriginY + row * CellPixels);
        Vector3 At(float column, float row, float z)
        {
            var p = place(Pixel(column, row));
            return new Vector3(p.X, p.Y, z);
        }

        // The texture coordinate of a vertex is that of the picture pixel it came from, also on the sides.
        var uvByVertex = new Dictionary<Vector3, Vector2>();
        Vector3 V(float column, float row, float z)
        {
            var v = At(column, row, z);
            uvByVertex[v] = uvOfPixel?.Invoke(Pixel(column, row)) ?? Vector2.Zero;
            return v;
        }

        Vector2 Uv(Vector3 v) => uvByVertex.TryGetValue(v, out var uv) ? uv : Vector2.Zero;

        for (int r = 0; r < Rows; r++)
        {
            foreach (var (c0, c1) in Runs(Columns, c => this[c, r]))
            {
                mesh.Quad(V(c0, r + 1, front), V(c1, r + 1, front), V(c1, r, front), V(c0, r, front), Vector3.UnitZ, Uv);
                mesh.Quad(V(c1, r + 1, back), V(c0, r + 1, back), V(c0, r, back), V(c1, r, back), -Vector3.UnitZ, Uv);
            }

            // Edges along the row: the top of cells with nothing above, the bottom of cells with nothing below.
            foreach (var (c0, c1) in Runs(Columns, c => this[c, r] && !this[c, r - 1]))
            {
                mesh.Quad(V(c0, r, front), V(c1, r, front), V(c1, r, back), V(c0, r, back), Vector3.UnitY, Uv);
            }

            foreach (var (c0, c1) in Runs(Columns, c => this[c, r] && !this[c, r + 1]))
            {
                mesh.Quad(V(c0, r + 1, back), V(c1, r + 1, back), V(c1, r + 1, front), V(c0, r + 1, front), -Vector3.UnitY, Uv);
            }
        }

        for (int c = 0; c < Columns; c++)
        {
            foreach (var (r0, r1) in Runs(Rows, r => this[c, r] && !this[c - 1, r]))
            {
                mesh.Quad(V(c, r0, back), V(c, r1, back), V(c, r1, front), V(c, r0, front), -Vector3.UnitX, Uv);
            }

            foreach (var (r0, r1) in Runs(Rows, r => this[c, r] && !this[c + 1, r]))
            {
                mesh.Quad(V(c + 1, r0, front), V(c + 1, r1, front), V(c + 1, r1, back), V(c + 1, r0, back), Vector3.UnitX, Uv);
            }
        }
    }

    /// <summary>Half-open runs [start, end) of consecutive indices where the test holds.</summary>
    private static IEnumerable<(int Start, int End)> Runs(int count, Func<int, bool> test)
    {
        int start = -1;
        for (int i = 0; i <= count; i++)
        {
            bool on = i < count && test(i);
            if (on && start < 0)
            {
                start = i;
            }
            else if (!on && start >= 0)
            {
                yield return (start, i);
                start = -1;
            }
        }
    }

    private static void DropSmallPieces(bool[,] filled, int minimum)
    {
        int columns = filled.GetLength(0), rows = filled.GetLength(1);
        var seen = new bool[columns, rows];
        for (int c = 0; c < columns; c++)
        {
            for (int r = 0; r < rows; r++)
            {
                if (!filled[c, r] || seen[c, r])
                {
                    continue;
                }

                var piece = new List<(int, int)>();
                var stack = new Stack<(int C, int R)>();
                stack.Push((c, r));
                seen[c, r] = true;
                while (stack.Count > 0)
                {
                    var (pc, pr) = stack.Pop();
                    piece.Add((pc, pr));
                    foreach (var (nc, nr) in new[] { (pc + 1, pr), (pc - 1, pr), (pc, pr + 1), (pc, pr - 1) })
                    {
                        if (nc >= 0 && nr >= 0 && nc < columns && nr < rows && filled[nc, nr] && !seen[nc, nr])
                        {
                            seen[nc, nr] = true;
                            stack.Push((nc, nr));
                        }
                    }
                }

                if (piece.Count < minimum)
                {
                    foreach (var (pc, pr) in piece)
                    {
                        filled[pc, pr] = false;
                    }
                }
            }
        }
    }
}
