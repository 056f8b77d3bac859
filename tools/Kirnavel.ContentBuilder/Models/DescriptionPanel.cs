using System.Numerics;
using Kirnavel.ContentBuilder.Art;
using Kirnavel.Engine.Graphics;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// The sign a space model holds up while its description is shown: a rounded board with the card's name and a line
/// about it in the bundle's language, on a short stick that rises from the model's top. Built around the stick's
/// foot, so scaling the panel from nothing grows it out of the model.
/// </summary>
public static class DescriptionPanel
{
    private const int WIDTH = 512, HEIGHT = 256;

    public static (Mesh Board, Mesh Stick, byte[] Png) Make(string name, string title, string line, float width)
    {
        using var picture = new SKBitmap(new SKImageInfo(WIDTH, HEIGHT, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(picture))
        {
            canvas.Clear(SKColors.Transparent);
            var board = new SKRoundRect(new SKRect(6, 6, WIDTH - 6, HEIGHT - 6), 48);
            using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xF8, 0xE1) };
            using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, Color = new SKColor(0x5B, 0x4B, 0xC4) };
            canvas.DrawRoundRect(board, fill);
            canvas.DrawRoundRect(board, edge);
            var ink = new Ink(canvas, lineArt: false, strokeWidth: 4);
            Text.DrawFitted(ink, title, WIDTH / 2f, HEIGHT * 0.36f, WIDTH - 80, 96, bold: true, light: false);
            using var font = new SKFont(FontProvider.Regular, 40);
            while (font.MeasureText(line) > WIDTH - 70 && font.Size > 14)
            {
                font.Size -= 2;
            }

            using var dark = new SKPaint { IsAntialias = true, Color = new SKColor(0x2A, 0x24, 0x30) };
            canvas.DrawText(line, WIDTH / 2f, HEIGHT * 0.78f, SKTextAlign.Center, font, dark);
        }

        float metresPerPixel = width / WIDTH;
        float stick = width * 0.28f;
        var shapes = OutlineTracer.Trace(picture, 2, 0.6f, 100);
        var boardMesh = new MeshBuilder();
        // The board's bottom edge sits on the stick's top. The model spins, so the back shows the picture mirrored
        // onto the (symmetric) board: the words read the right way round from either side.
        OutlineSolid.Extrude(boardMesh, shapes, new PixelPlacement(new Vector2(WIDTH / 2f, HEIGHT - 6 + stick / metresPerPixel), metresPerPixel),
            width * 0.04f, width * 0.015f, px => new Vector2(px.X / WIDTH, px.Y / HEIGHT), px => new Vector2(1 - px.X / WIDTH, px.Y / HEIGHT));
        var stickMesh = new MeshBuilder();
        stickMesh.Ellipsoid(new Vector3(0, stick / 2f, 0), new Vector3(width * 0.025f, stick / 2f + width * 0.02f, width * 0.025f), 10, 8);
        return (boardMesh.ToMesh(name + "_description"), stickMesh.ToMesh(name + "_description_stick"), Png.Encode(picture));
    }
}
