namespace Kirnavel.Engine.Scene;

/// <summary>
/// The order of the program's systems inside each phase, written down once, so that neither the order in which a
/// host installs them nor the moment a first canvas or collider makes one decides what runs first. A system whose
/// name is not listed (a test's own) runs after the listed ones of its phase, in the order it was added.
/// </summary>
public static class SystemOrder
{
    /// <summary>The virtual desk's keys and mouse: the desk camera moves before the tracker asks for this frame's picture.</summary>
    public const string DESK_CONTROLS = "desk controls";

    /// <summary>The tracker's reports: found and lost cards, so the frame's presses and updates see this frame's poses.</summary>
    public const string TRACKING = "tracking";

    /// <summary>Interface pointer events: the interface takes a press before the scene's colliders are asked.</summary>
    public const string INTERFACE_EVENTS = "interface events";

    /// <summary>Presses and releases on scene colliders.</summary>
    public const string SCENE_PRESSES = "scene presses";

    /// <summary>The screen recorder's state reports, delivered on the main thread.</summary>
    public const string RECORDER_REPORTS = "screen recorder reports";

    public const string RIGID_BODIES = "rigid bodies";

    public const string AUDIO = "audio";

    public const string ANIMATORS = "animators";

    private static readonly Dictionary<FramePhase, string[]> Named = new()
    {
        [FramePhase.Input] = new[] { DESK_CONTROLS, TRACKING, INTERFACE_EVENTS, SCENE_PRESSES, RECORDER_REPORTS },
        [FramePhase.FixedSteps] = new[] { RIGID_BODIES },
        [FramePhase.Updates] = new[] { AUDIO },
        [FramePhase.Animation] = new[] { ANIMATORS },
    };

    /// <summary>The listed systems of a phase, in their order.</summary>
    public static IReadOnlyList<string> Of(FramePhase phase) => Named.TryGetValue(phase, out var names) ? names : Array.Empty<string>();

    /// <summary>Where a system runs inside its phase: its place in the list, or after all of them when it is not listed.</summary>
    public static int Rank(FramePhase phase, string name)
    {
        int index = Array.IndexOf(Named.GetValueOrDefault(phase) ?? Array.Empty<string>(), name);
        return index < 0 ? int.MaxValue : index;
    }
}
