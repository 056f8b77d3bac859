/*
 * Colours are held as red, green, blue and alpha floats from 0 to 1, most of them converted once
 * from 0xRRGGBB by Rgb when the type is initialised.
 */
using System.Numerics;

namespace Kirnavel.App.UI;

/// <summary>The colours of the interface: bright and friendly, with dark text that reads on every panel.</summary>
public static class UIPalette
{
    public static readonly Vector4 Ink = Rgb(0x1B3A5C);
    public static readonly Vector4 Title = Rgb(0x17508F);
    public static readonly Vector4 Panel = Rgb(0xFFFFFF);
    public static readonly Vector4 SoftPanel = Rgb(0xE8F4FF);
    public static readonly Vector4 Orange = Rgb(0xFF8A3D);
    public static readonly Vector4 Green = Rgb(0x34C46A);
    public static readonly Vector4 Blue = Rgb(0x3D8BFF);
    public static readonly Vector4 Red = Rgb(0xFF5A6E);
    public static readonly Vector4 Yellow = Rgb(0xFFC233);
    public static readonly Vector4 Facebook = Rgb(0x1877F2);
    public static readonly Vector4 Instagram = Rgb(0xE1306C);
    public static readonly Vector4 Track = Rgb(0xDCE6F0);
    public static readonly Vector4 White = Vector4.One;
    public static readonly Vector4 ToastBack = new(0.11f, 0.2f, 0.32f, 0.92f);

    /// <summary>
    /// Each byte is shifted down, masked and divided by 255: 0xFF8A3D gives 255, 138, 61, about (1,
    /// 0.54, 0.24). Bits above the low 24 are ignored, so opacity comes only from alpha.
    /// </summary>
    public static Vector4 Rgb(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}
