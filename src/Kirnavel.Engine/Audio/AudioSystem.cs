using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Audio;

/// <summary>Connects a world to its audio backend; a world without one gets the silent backend.</summary>
public static class AudioSystem
{
    /// <summary>Makes <paramref name="backend"/> the world's audio backend, updated once per frame before component updates.</summary>
    public static void Install(World world, IAudioBackend backend)
    {
        if (world.GetService<IAudioBackend>() != null)
        {
            throw new InvalidOperationException("The world already has an audio backend; install it before any audio channel is created.");
        }

        world.SetService(backend);
        world.AddSystem(FramePhase.Updates, SystemOrder.AUDIO, () => backend.Update(world.Clock.DeltaTime));
    }

    public static IAudioBackend Of(World world)
    {
        if (world.GetService<IAudioBackend>() is { } backend)
        {
            return backend;
        }

        var silent = new SilentAudioBackend();
        Install(world, silent);
        return silent;
    }
}
