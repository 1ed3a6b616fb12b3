using System.Globalization;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Core;

namespace Wobble.Game.Ui;

/// <summary>
/// The music and sound volumes as the pause panel and the menu's settings set them: one audio
/// manager's kept values, in whole steps, and how a row reads them out.
/// </summary>
public static class VolumeControl
{
    /// <summary>One press of − or + changes a volume by this much.</summary>
    public const float Step = 0.1f;

    /// <summary>Changes the music's volume by <paramref name="delta"/>; the change is kept.</summary>
    public static void StepMusic(float delta)
    {
        if (AudioManager.instance is { } audio)
        {
            audio.ChangeMusicVolume(Snap(audio.musicVolume + delta));
        }
    }

    /// <summary>Changes the effects' volume by <paramref name="delta"/>; the change is kept.</summary>
    public static void StepSound(float delta)
    {
        if (AudioManager.instance is { } audio)
        {
            audio.ChangeSoundVolume(Snap(audio.soundVolume + delta));
        }
    }

    /// <summary>Shows the kept volumes in the two labels, or that the profile mutes them.</summary>
    public static void Show(Text? music, Text? sound)
    {
        var audio = AudioManager.instance;
        Show(music, Texts.Get("pause.music"), audio?.musicVolume ?? 1f, audio?.isMute ?? false);
        Show(sound, Texts.Get("pause.sound"), audio?.soundVolume ?? 1f, audio?.isMute ?? false);
    }

    // Whole steps, so ten presses from full reach exactly 0.
    private static float Snap(float volume) => Math.Clamp(MathF.Round(volume / Step) * Step, 0f, 1f);

    private static void Show(Text? label, string name, float volume, bool muted)
    {
        if (label is { IsAlive: true })
        {
            var percent = ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture);
            label.Value = Texts.Format(muted ? "pause.volume_muted" : "pause.volume", name, percent);
        }
    }
}
