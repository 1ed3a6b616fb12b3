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

    /// <summary>The one line a player sees when no sound device opened.</summary>
    public const string SilentNotice = "Audio: no sound device could be opened; the game plays silent (the details are in wobble.log).";

    /// <summary>The raylib device when the sound output opens, otherwise a silent device; logs which.</summary>
    public static IAudioDevice CreateDevice()
    {
        // Without a sound card the sound library prints a page of errors: they belong in the log.
        var printed = NativeOutput.Capture(Raylib_cs.Raylib.InitAudioDevice);
        foreach (var line in printed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            Log.Info("Audio device: " + line);
        }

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
