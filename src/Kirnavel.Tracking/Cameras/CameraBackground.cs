using Kirnavel.Engine.Graphics;

namespace Kirnavel.Tracking.Cameras;

/// <summary>
/// The live camera picture drawn behind the 3D scene, and the one place that holds the frame shown now (a world
/// service). The tracking engine hands each new frame here on the main thread, with the poses found in it; the
/// renderer and the colouring capture read only this frame. It stays whole until the next one replaces it.
/// </summary>
public sealed class CameraBackground
{
    /// <summary>The frame shown now (null before the first).</summary>
    public CameraFrame? Frame { get; private set; }

    /// <summary>The frame's picture as the window uploads it (RGBA).</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Frames shown so far: a reader sees a new picture when this changes.</summary>
    public long FramesShown { get; private set; }

    /// <summary>Off while no product is played, so the interface screens show no camera picture.</summary>
    public bool Visible { get; set; }

    /// <summary>Shows a frame; the background owns it from here and lets go of the one before.</summary>
    public void Show(CameraFrame frame)
    {
        var rgba = frame.Display?.Array ?? throw new ArgumentException("The frame has no picture for the window.", nameof(frame));
        if (Texture == null || Texture.IsDestroyed)
        {
            Texture = new Texture2D("CameraFrame", frame.Width, frame.Height, rgba);
        }
        else
        {
            Texture.SetPixels(frame.Width, frame.Height, rgba);
        }

        // The frame before stayed whole while the window could still draw it; now its buffers can be reused.
        var before = Frame;
        Frame = frame;
        FramesShown++;
        if (before != frame)
        {
            before?.Dispose();
        }
    }

    /// <summary>Lets go of the frame (the camera closed); the texture keeps the last picture.</summary>
    public void Release()
    {
        var frame = Frame;
        Frame = null;
        frame?.Dispose();
    }
}
