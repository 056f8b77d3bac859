using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;

namespace Kirnavel.Engine;

/// <summary>
/// Installs the engine's systems into a world in one place, for the desktop program and the test harness alike:
/// the audio backend, interface events, scene presses, rigid bodies and animators. Where each runs inside its phase
/// is <see cref="SystemOrder"/>'s, not the order of installing.
/// </summary>
public static class EngineSystems
{
    /// <summary>Call before the scene is built, so that its audio channels use <paramref name="audio"/>.</summary>
    public static void Install(World world, IAudioBackend audio)
    {
        AudioSystem.Install(world, audio);
        UiEventSystem.Of(world);
        PointerPressSystem.Of(world);
        RigidBodySystem.Of(world);
        AnimationSystem.Of(world);
    }
}
