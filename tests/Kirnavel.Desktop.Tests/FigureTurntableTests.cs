/*
 * Measures how wide one figure of each family looks at four turns, in a raylib window drawn by
 * SceneRenderer. For each row of Figures, Figure opens the built bundle and StagedFigure.Stage
 * rebuilds the meshes in a fresh world under a turning object. Each turn then goes through Draw,
 * which reads the frame back, Paste, which puts it in the shared sheet, and SilhouetteWidth. The
 * window has to be open before the texture cache and renderer exist, and closed after they are
 * disposed. Narrow turns are gathered and only asserted once the picture and the widths are on
 * disk.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Kirnavel.App.Content;
using Kirnavel.App.Play;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.Desktop.Rendering;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Scene;
using Raylib_cs;
using Camera = Kirnavel.Engine.Graphics.Camera;

namespace Kirnavel.Desktop.Tests;

/// <summary>
/// One figure of each family turned about its vertical axis in a real window, drawn by the app's own renderer on a
/// plain background and seen level from the front: at every turn its drawn silhouette must stay at least a third
/// as wide as from the front (a flat cut-out seen edge-on is a sliver). All the turns land in one picture,
/// "turntables.png", for a person to look at, and the widths in "turntables.txt".
/// </summary>
public sealed class FigureTurntableTests : IClassFixture<FigureTurntableTests.Families>, IClassFixture<WindowedSessionTests.Display>
{
    /// <summary>
    /// Side in pixels of the window, of a frame read back and of a cell in the sheet; these share
    /// one size, so frames are copied without scaling.
    /// </summary>
    private const int CELL = 300;
    /// <summary>
    /// Degrees. Zero has to stay first, because the width at index 0 becomes the front width that
    /// the later turns are held against.
    /// </summary>
    private static readonly float[] Yaws = { 0f, 45f, 90f, 180f };
    /// <summary>
    /// Serves both as the clear colour and as the reference SilhouetteWidth compares pixels with,
    /// so the two cannot drift apart.
    /// </summary>
    private static readonly Raylib_cs.Color Backdrop = new(40, 44, 52, 255);

    private readonly Families families;
    private readonly WindowedSessionTests.Display display;

    public FigureTurntableTests(Families families, WindowedSessionTests.Display display)
    {
        this.families = families;
        this.display = display;
    }

    /// <summary>
    /// Product picks the catalogue entry and the bundle, Card the item's TargetName inside it;
    /// Family is used in the messages only.
    /// </summary>
    public static readonly (string Family, string Product, string Card)[] Figures =
    {
        ("animal", "Animals", "lion"),
        ("creature", "Myths", "dragon"),
        ("robot", "MachinesSpaceDinos", "robot"),
        ("vehicle", "Transport", "car"),
        ("space model", "MachinesSpaceDinos", "rocket"),
        ("New Year figure", "NewYear", "snowman"),
        ("shape", "Kindergarten", "circle"),
        ("letter", "Alphabet", "apple"),
        ("colouring figure", "ButterflyColoring", "butterfly"),
    };

    public sealed class Families : BuiltProducts
    {
        /// <summary>
        /// Two rows share MachinesSpaceDinos, so the nine rows name eight products and each is
        /// passed on once.
        /// </summary>
        public Families()
            : base(Figures.Select(f => f.Product).Distinct().ToArray())
        {
        }
    }

    [Fact]
    public void Every_family_s_figure_stays_at_least_a_third_as_wide_as_from_the_front_at_every_turn()
    {
        // Has to come before InitWindow, which connects to whatever display is set at that moment.
        UseDisplay(display.X.Display);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is asked for when the window is created, so the flag has no effect if set
        // after InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(CELL, CELL, "turntable");
        // One column per turn and one row per figure, four bytes a pixel: 1200 by 2700 pixels, or
        // 12,960,000 bytes.
        var sheet = new byte[Yaws.Length * CELL * Figures.Length * CELL * 4];
        var widths = new List<string>();
        var narrow = new List<string>();
        try
        {
            // Declared inside the try so that the renderer and then the textures are disposed
            // before the finally block closes the window and takes the graphics context with it.
            using var textures = new TextureCache();
            using var renderer = new SceneRenderer(textures);
            for (int f = 0; f < Figures.Length; f++)
            {
                var (family, product, card) = Figures[f];
                using var figure = Figure(product, card);
                var (world, turn) = figure.Stage();
                float front = 0;
                for (int y = 0; y < Yaws.Length; y++)
                {
                    // Set afresh from zero rather than added to the previous turn, so the order of
                    // the yaws does not build up an error.
                    turn.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaws[y] * MathF.PI / 180f);
                    var pixels = Draw(renderer, world);
                    Paste(sheet, pixels, y, f);
                    float width = SilhouetteWidth(pixels);
                    // Kept from the first turn on. With a front of 210 px, for example, a later
                    // turn under 70 px is noted as narrow.
                    front = y == 0 ? width : front;
                    widths.Add($"{family} {Yaws[y]}°: {width} px");
                    if (width < front / 3f)
                    {
                        narrow.Add($"{family} ({card}) at {Yaws[y]}°: {width} px of {front} px from the front");
                    }
                }

                // A figure that draws nothing would pass the test above, as 0 is not less than 0 /
                // 3; the front must therefore be wider than 90 px.
                Assert.True(front > CELL * 0.3f, $"{family}: the figure is hardly drawn ({front} px wide)");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }

        Directory.CreateDirectory(WindowedSessionTests.Screenshots);
        var picture = new Kirnavel.Engine.Graphics.Texture2D("turntables", Yaws.Length * CELL, Figures.Length * CELL, sheet);
        File.WriteAllBytes(Path.Combine(WindowedSessionTests.Screenshots, "turntables.png"), PngWriter.Encode(picture));
        File.WriteAllLines(Path.Combine(WindowedSessionTests.Screenshots, "turntables.txt"), widths);
        // Comes after both files are written, so a narrow figure can be looked at when the test
        // fails.
        Assert.True(narrow.Count == 0, string.Join("\n", narrow) + "\n" + string.Join("\n", widths));
    }

    /// <summary>The figure's meshes in a world of their own (no card, no app), under a turning object, with a level camera in front.</summary>
    private sealed class StagedFigure : IDisposable
    {
        /// <summary>
        /// Owned by this object and unloaded in Dispose, which the test reaches only after the last
        /// turn is drawn, since the stage shows meshes and materials taken from it.
        /// </summary>
        private readonly ContentBundle bundle;
        private readonly SceneObject model;

        public StagedFigure(ContentBundle bundle, SceneObject model)
        {
            this.bundle = bundle;
            this.model = model;
        }

        public (World, SceneObject) Stage()
        {
            var world = new World();
            var turn = world.CreateObject("Turn");
            // The bounds start inside out, so the first corner replaces both of them.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            // A space model's sign is folded away until its description is asked for.
            foreach (var source in model.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Parent?.Name != "Description"))
            {
                // Row vectors: part to world first, then world to model. The model's own place in
                // the world cancels out, and the parents in between fold into one transform
                // directly under the turning object.
                var toModel = source.Transform.LocalToWorld * model.Transform.WorldToLocal;
                // A part flattened to almost nothing is left out of both the stage and the bounds.
                // A uniform scale of 0.0005 gives a determinant of 1.25e-10 and is skipped; 0.01
                // gives 1e-6 and is kept.
                if (MathF.Abs(toModel.GetDeterminant()) < 1e-9f)
                {
                    continue;
                }

                var part = world.CreateObject(source.SceneObject.Name, turn);
                Matrix4x4.Decompose(toModel, out var scale, out var rotation, out var position);
                (part.Transform.LocalPosition, part.Transform.LocalRotation, part.Transform.LocalScale) = (position, rotation, scale);
                var renderer = part.AddComponent<MeshRenderer>();
                renderer.Mesh = source.Mesh;
                renderer.Material = source.Material;
                // The eight corners of the mesh's box stand in for its vertices, so the bounds
                // enclose the part but can be larger than it when it is rotated.
                foreach (var corner in Corners(source.Mesh!))
                {
                    var p = Vector3.Transform(corner, toModel);
                    (min, max) = (Vector3.Min(min, p), Vector3.Max(max, p));
                }
            }

            // The figure turns about the vertical line through its middle; the camera stands level with its middle.
            var centre = (min + max) / 2f;
            // Only X and Z move, which puts the middle on the turning axis: a figure from 1 to 3
            // in X ends up from -1 to 1. The height stays, and the camera is raised to it instead.
            foreach (var part in turn.Children)
            {
                part.Transform.LocalPosition -= new Vector3(centre.X, 0, centre.Z);
            }

            // Half the diagonal of the box is the radius of a sphere that holds the figure at
            // every turn.
            float reach = (max - min).Length() * 0.5f;
            var eye = world.CreateObject("Camera");
            var camera = eye.AddComponent<Camera>();
            camera.FieldOfView = 30f;
            camera.NearClip = reach * 0.05f;
            camera.ScreenSize = new Vector2(CELL, CELL);
            // 15 degrees is half the field of view. The distance is about 4.11 times the reach,
            // and a sphere needs 1 / sin 15°, or 3.86 times, to fit, so no turn is cropped at the
            // window's edge.
            eye.Transform.LocalPosition = new Vector3(0, centre.Y, reach / MathF.Tan(15f * MathF.PI / 180f) * 1.1f);
            return (world, turn);
        }

        private static IEnumerable<Vector3> Corners(Kirnavel.Engine.Graphics.Mesh mesh)
        {
            var (a, b) = (mesh.BoundsMin, mesh.BoundsMax);
            // Each bit of i picks the low or high bound on one axis: 5, binary 101, gives the high
            // X, low Y and high Z.
            for (int i = 0; i < 8; i++)
            {
                yield return new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
            }
        }

        public void Dispose() => bundle.Unload(true);
    }

    /// <summary>
    /// The open bundle passes to the StagedFigure, which the caller disposes. Single is used for
    /// product and card alike, so a missing or doubled name throws instead of some other figure
    /// being measured.
    /// </summary>
    private StagedFigure Figure(string product, string card)
    {
        var entry = CatalogueSource.Products(CatalogueSource.BuiltInJson()).Single(p => p.ProductName == product);
        var bundle = ContentBundle.Open(ContentLayout.Bundle(families.Dir, product, "en"), ContentTypes.Registry)
            ?? throw new InvalidOperationException($"The bundle of {product} did not open.");
        var template = bundle.LoadAsset<SceneObject>(entry.GamePrefabName)!;
        var item = template.GetComponent<BaseGameView>()!.ImageItems.Single(i => i.TargetName == card);
        return new StagedFigure(bundle, item.AugmentableObject!);
    }

    private static byte[] Draw(SceneRenderer renderer, World world)
    {
        // Twice: the first frame uploads the meshes and textures.
        byte[] pixels = Array.Empty<byte>();
        for (int frame = 0; frame < 2; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Backdrop);
            renderer.Draw(world, new Vector2(CELL, CELL));
            // raylib queues its geometry; without this flush, queued triangles would be missing
            // from the pixels read next.
            Rlgl.DrawRenderBatchActive();
            // Read before EndDrawing, which swaps the buffers and leaves the back buffer's content
            // undefined.
            pixels = ReadScreen();
            Raylib.EndDrawing();
            renderer.EndFrame();
        }

        return pixels;
    }

    /// <summary>The window's pixels, RGBA from the top row down (GL reads them from the bottom).</summary>
    private static byte[] ReadScreen()
    {
        var upsideDown = new byte[CELL * CELL * 4];
        Kirnavel.Desktop.Capture.GlReadback.ReadRgba(upsideDown, 0, 0, CELL, CELL);
        var pixels = new byte[upsideDown.Length];
        for (int y = 0; y < CELL; y++)
        {
            // Row 0 of the result comes from row 299 of the readback, and row 299 from row 0.
            Buffer.BlockCopy(upsideDown, (CELL - 1 - y) * CELL * 4, pixels, y * CELL * 4, CELL * 4);
        }

        return pixels;
    }

    /// <summary>Columns from the leftmost to the rightmost that hold a pixel of the figure (anything not the backdrop).</summary>
    private static float SilhouetteWidth(byte[] pixels)
    {
        // The two start crossed over, so a frame with nothing but backdrop leaves right below left
        // and gives 0. Columns 100 to 199 give 100.
        int left = CELL, right = -1;
        for (int y = 0; y < CELL; y++)
        {
            for (int x = 0; x < CELL; x++)
            {
                int i = (y * CELL + x) * 4;
                // Differences of red, green and blue are summed and alpha is ignored. A pixel of
                // (48, 52, 60) differs by 24 and still counts as backdrop; (50, 54, 62) differs by
                // 30 and belongs to the figure.
                int d = Math.Abs(pixels[i] - Backdrop.R) + Math.Abs(pixels[i + 1] - Backdrop.G) + Math.Abs(pixels[i + 2] - Backdrop.B);
                if (d > 24)
                {
                    (left, right) = (Math.Min(left, x), Math.Max(right, x));
                }
            }
        }

        return right < left ? 0 : right - left + 1;
    }

    /// <summary>
    /// The column is the turn and the row the figure. Column 2, row 1 starts at byte 300 * 4800 + 2
    /// * 1200 = 1,442,400.
    /// </summary>
    private static void Paste(byte[] sheet, byte[] cell, int column, int row)
    {
        int stride = Yaws.Length * CELL * 4;
        for (int y = 0; y < CELL; y++)
        {
            Buffer.BlockCopy(cell, y * CELL * 4, sheet, (row * CELL + y) * stride + column * CELL * 4, CELL * 4);
        }
    }

    /// <summary>The window opens on the tests' display: the native library reads DISPLAY from the process's own environment.</summary>
    private static void UseDisplay(string display)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") != display)
        {
            // On Unix, .NET changes only its own copy of the environment, which native code does
            // not see, so setenv is called as well. The managed copy is what the check above
            // reads, and it spares a second call for the same display.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            _ = SetNativeEnvironment("DISPLAY", display, 1);
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);
}
