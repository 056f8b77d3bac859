using System.Numerics;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Input;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Tracking.Cameras;

/// <summary>
/// Mouse and keys on the virtual desk, chosen not to clash with clicking buttons and tapping models:
/// right-drag looks around (yaw and pitch), W A S D or the arrows move over the desk, Q and E lower and raise the
/// camera, Ctrl- or Shift-drag with the left button picks up and moves the card under the pointer, and R turns the
/// card under the pointer by 15 degrees (Shift+R the other way). Holding H holds a hand over the desk under the
/// pointer, its fingers pointing away; let go, it stays where it is; Shift+H takes it away.
/// </summary>
public sealed class VirtualDeskControls
{
    private readonly VirtualDesk desk;
    private string? dragged;
    private (double X, double Y) grabOffset;

    public VirtualDeskControls(VirtualDesk desk) => this.desk = desk;

    /// <summary>Hooks the controls into a world's frames: they work while the camera picture is shown.</summary>
    public static VirtualDeskControls Install(World world, VirtualDesk desk)
    {
        var controls = new VirtualDeskControls(desk);
        world.AddSystem(FramePhase.Input, SystemOrder.DESK_CONTROLS, () =>
        {
            if (world.GetService<CameraBackground>() is { Visible: true })
            {
                controls.Update(world.Input, world.Clock.DeltaTime, Camera.MainOf(world));
            }
        });
        return controls;
    }

    public double MoveSpeedCmPerSecond { get; set; } = 20;

    public double HeightSpeedCmPerSecond { get; set; } = 15;

    /// <summary>Degrees of turn per unit of the "Mouse X"/"Mouse Y" axes (a unit is ten pixels).</summary>
    public double LookDegreesPerUnit { get; set; } = 3;

    public double TurnStepDegrees { get; set; } = 15;

    /// <summary>The card being carried, or null.</summary>
    public string? DraggedCard => dragged;

    public void Update(InputState input, float deltaTime, Camera? camera)
    {
        var pose = desk.Camera;
        double dt = Math.Clamp(deltaTime, 0, 0.25);
        double forward = Axis(input, KeyCode.W, KeyCode.Up, KeyCode.S, KeyCode.Down);
        double right = Axis(input, KeyCode.D, KeyCode.Right, KeyCode.A, KeyCode.Left);
        double up = Axis(input, KeyCode.E, KeyCode.None, KeyCode.Q, KeyCode.None);
        if (forward != 0 || right != 0 || up != 0)
        {
            double yaw = pose.YawDegrees * Math.PI / 180, step = MoveSpeedCmPerSecond * dt;
            // Forward is where the top of the picture points on the desk.
            pose = pose with
            {
                X = pose.X + step * (forward * -Math.Sin(yaw) + right * Math.Cos(yaw)),
                Y = pose.Y + step * (forward * Math.Cos(yaw) + right * Math.Sin(yaw)),
                Height = pose.Height + HeightSpeedCmPerSecond * dt * up,
            };
        }

        if (input.SecondaryHeld)
        {
            pose = pose with
            {
                YawDegrees = pose.YawDegrees + input.GetAxis("Mouse X") * LookDegreesPerUnit,
                PitchDegrees = pose.PitchDegrees + input.GetAxis("Mouse Y") * LookDegreesPerUnit,
            };
        }

        if (pose != desk.Camera)
        {
            desk.SetCamera(pose);
        }

        HandleCards(input, camera);
        HandleHand(input, camera);
    }

    private void HandleHand(InputState input, Camera? camera)
    {
        if (input.GetKeyDown(KeyCode.H) && input.GetKey(KeyCode.LeftShift))
        {
            desk.PlaceHand(null);
            return;
        }

        if (input.GetKey(KeyCode.H) && !input.GetKey(KeyCode.LeftShift) && DeskPointUnderPointer(input.PointerPosition, camera) is { } at)
        {
            var hand = desk.Hand ?? new DeskHand(0, 0);
            // The pointer is where the fingers reach, not the palm: a child points with the fingertips.
            double a = hand.AngleDegrees * Math.PI / 180, reach = 5;
            desk.PlaceHand(hand with { X = at.X + reach * Math.Sin(a), Y = at.Y - reach * Math.Cos(a) });
        }
    }

    private void HandleCards(InputState input, Camera? camera)
    {
        bool modifier = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.LeftShift);
        var point = DeskPointUnderPointer(input.PointerPosition, camera);
        if (input.PointerPressed && modifier && point is { } grab && desk.CardAt(grab.X, grab.Y) is { } name)
        {
            var card = desk.CardInfo(name)!.Value;
            dragged = name;
            grabOffset = (card.X - grab.X, card.Y - grab.Y);
            desk.BringToTop(name);
        }

        if (dragged != null)
        {
            if (!input.PointerHeld)
            {
                dragged = null;
            }
            else if (point is { } at && desk.CardInfo(dragged) is { } card)
            {
                desk.PlaceCard(dragged, at.X + grabOffset.X, at.Y + grabOffset.Y, card.AngleDegrees);
            }
        }

        if (input.GetKeyDown(KeyCode.R))
        {
            var target = dragged ?? (point is { } p ? desk.CardAt(p.X, p.Y) : null);
            if (target != null && desk.CardInfo(target) is { } card)
            {
                double step = input.GetKey(KeyCode.LeftShift) ? -TurnStepDegrees : TurnStepDegrees;
                desk.PlaceCard(target, card.X, card.Y, card.AngleDegrees + step);
            }
        }
    }

    /// <summary>The desk point seen under a screen point, undoing the cover-and-centre fit of the picture on the screen.</summary>
    private (double X, double Y)? DeskPointUnderPointer(Vector2 screen, Camera? camera)
    {
        var k = desk.Intrinsics;
        double u = screen.X, v = screen.Y;
        if (camera != null)
        {
            double scale = Math.Max(camera.ScreenSize.X / k.Width, camera.ScreenSize.Y / k.Height);
            double offX = (camera.ScreenSize.X - k.Width * scale) / 2, offY = (camera.ScreenSize.Y - k.Height * scale) / 2;
            u = (screen.X - offX) / scale;
            v = (screen.Y - offY) / scale;
        }

        return desk.Camera.PixelToDesk(k, u, v);
    }

    private static double Axis(InputState input, KeyCode plus, KeyCode plusAlt, KeyCode minus, KeyCode minusAlt)
    {
        double value = 0;
        if (input.GetKey(plus) || (plusAlt != KeyCode.None && input.GetKey(plusAlt)))
        {
            value += 1;
        }

        if (input.GetKey(minus) || (minusAlt != KeyCode.None && input.GetKey(minusAlt)))
        {
            value -= 1;
        }

        return value;
    }
}
