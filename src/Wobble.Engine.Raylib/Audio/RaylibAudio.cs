using Wobble.Engine;

namespace Wobble.Engine.Raylib.Audio;

/// <summary>Opens the desktop's sound output for the engine, falling back to silence.</summary>
public static class RaylibAudio
{
    /// <summary>
    /// Opens raylib's audio device and plugs it into <paramref name="world"/>; without a sound
    /// server it cannot open, and the silent device is used instead. Disposing the result closes
    /// the device and puts a silent one back.
    /// </summary>
    public static IDisposable Open(World world)
    {
        var device = CreateDevice();
        world.Host.Audio = device;
        return new Session(world, device);
    }

    /// <summary>The raylib device when the sound output opens, otherwise a silent device; logs which.</summary>
    public static IAudioDevice CreateDevice()
    {
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Log.Info("Audio: no sound device could be opened; playing silently.");
            return new SilentAudioDevice();
        }

        Log.Info("Audio: playing through the sound device.");
        return new RaylibAudioDevice();
    }

    private sealed class Session(World world, IAudioDevice device) : IDisposable
    {
        public void Dispose()
        {
            // Silence first, so nothing plays into a closed device.
            if (ReferenceEquals(world.Host.Audio, device))
            {
                world.Host.Audio = new SilentAudioDevice();
            }

            device.Dispose();
        }
    }
}
