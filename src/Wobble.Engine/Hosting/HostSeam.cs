namespace Wobble.Engine;

/// <summary>
/// What a host plugs into one world: the sound output, the font rasteriser and the game controller. A world starts
/// with a silent device and no rasteriser (labels measure but have no glyph pictures), which is
/// what headless runs and tests use; the desktop backend fills both in when its window and sound
/// open. Drawing the scene and the UI is the host's own loop; anything else it runs beside the
/// frame is an <see cref="IHostService"/>.
/// </summary>
public sealed class HostSeam
{
    private IAudioDevice _audio = new SilentAudioDevice();

    /// <summary>Where sources play; setting none puts a silent device back.</summary>
    public IAudioDevice Audio
    {
        get => _audio;
        set => _audio = value ?? new SilentAudioDevice();
    }

    /// <summary>Makes the glyph pictures of a font at a pixel size, for the given characters; none without a renderer.</summary>
    public Func<UI.Font, int, IReadOnlyList<int>, UI.FontAtlas?>? FontAtlases { get; set; }

    /// <summary>The game controller the world reads at each frame's start; none reads as no pad plugged in.</summary>
    public IGamepad? Gamepad { get; set; }

    /// <summary>The window's fullscreen switch; none without a window (headless, tests).</summary>
    public IWindowMode? Window { get; set; }
}
