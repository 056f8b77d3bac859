namespace Kirnavel.Engine.Scene;

/// <summary>
/// The fixed order of a frame. Component hooks and engine systems each belong to one phase, and inside a phase
/// systems run in <see cref="SystemOrder"/>'s order, so the order in which systems happen to be installed never
/// decides what runs first.
/// </summary>
public enum FramePhase
{
    /// <summary>Devices and event delivery: interface pointer events, presses on scene colliders, tracker reports.</summary>
    Input,

    /// <summary>
    /// Components not started yet start first; then every fixed step due this frame: components' fixed-step hooks,
    /// then systems (physics), then fixed-step routines.
    /// </summary>
    FixedSteps,

    /// <summary>Systems first (the audio backend), then starts and components' update hooks.</summary>
    Updates,

    /// <summary>Routines waiting for the next frame or for a time.</summary>
    Routines,

    /// <summary>Components' after-update hooks.</summary>
    LateUpdates,

    /// <summary>Animators sample their clips, seeing every parameter set during this frame.</summary>
    Animation,

    /// <summary>The host draws between <see cref="World.BeginFrame"/> and <see cref="World.EndFrame"/>; systems of this phase run after its drawing.</summary>
    Rendering,

    /// <summary>End-of-frame routines and hooks, then deferred destroys.</summary>
    EndOfFrame,
}
