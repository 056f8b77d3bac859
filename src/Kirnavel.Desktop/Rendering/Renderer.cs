using System.Numerics;
using Kirnavel.Desktop.Diagnostics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Raylib_cs;

namespace Kirnavel.Desktop.Rendering;

/// <summary>Draws one frame of a world into the window (scene below, canvases above) and saves screenshots on request.</summary>
public sealed class Renderer : IDisposable
{
    private readonly TextureCache textures = new();
    private readonly FontSet fonts;
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly Queue<string> screenshots = new();

    public Renderer()
    {
        fonts = FontSet.Load();
        scene = new SceneRenderer(textures);
        ui = new UiRenderer(fonts, textures);
        Overlay = new StatsOverlay(fonts.Regular);
    }

    /// <summary>The frame-time overlay, drawn over everything while shown.</summary>
    public StatsOverlay Overlay { get; }

    /// <summary>The figures the overlay shows (the host's).</summary>
    public FrameFigures? Figures { get; set; }

    public FontSet Fonts => fonts;

    public SceneRenderer Scene => scene;

    /// <summary>Colour behind everything where nothing is drawn.</summary>
    public Color ClearColor { get; set; } = new(200, 236, 255, 255);

    /// <summary>Screenshots handled so far, by path, and whether each was written; steps wait on them.</summary>
    public Dictionary<string, bool> Screenshots { get; } = new();

    /// <summary>Saves the next drawn frame as a PNG at this path.</summary>
    public void RequestScreenshot(string path) => screenshots.Enqueue(path);

    public void Draw(World world, Vector2 screen)
    {
        Raylib.ClearBackground(ClearColor);
        scene.Draw(world, screen);
        ui.Draw(world, screen);
        if (Figures != null)
        {
            Overlay.Draw(Figures);
        }

        while (screenshots.TryDequeue(out var path))
        {
            Save(path);
        }

        textures.EndFrame();
        scene.EndFrame();
    }

    private void Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory != null)
        {
            Directory.CreateDirectory(directory);
        }

        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Screenshots[path] = ok;
        if (ok)
        {
            Log.Info($"Screenshot saved to {path}");
        }
        else
        {
            Log.Error($"Screenshot could not be written to {path}");
        }
    }

    public void Dispose()
    {
        scene.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }
}
