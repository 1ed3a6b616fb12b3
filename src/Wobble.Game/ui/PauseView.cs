using System.Globalization;
using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game;

/// <summary>
/// The pause panel over a run: resume, back to the menu, and the music and sound volumes (kept
/// between launches). It runs while the game's clock stands still, so it animates nothing.
/// </summary>
public sealed class PauseView : BaseView
{
    /// <summary>One press of − or + changes a volume by this much.</summary>
    public const float VolumeStep = 0.1f;

    public Button? resumeButton;
    public Button? menuButton;
    public Button? musicDownButton;
    public Button? musicUpButton;
    public Button? soundDownButton;
    public Button? soundUpButton;
    public Text? musicText;
    public Text? soundText;

    public PauseView()
    {
        viewLayer = ViewLayer.Window;
        CanHide = true;
        isMask = true;
    }

    protected override bool UpdateWhilePaused => true;

    public override void OnOpen(ViewOpenData? data) => Refresh();

    /// <summary>Changes the music's volume by <paramref name="delta"/>; the change is kept.</summary>
    public void StepMusic(float delta)
    {
        if (AudioManager.instance is { } audio)
        {
            audio.ChangeMusicVolume(Snap(audio.musicVolume + delta));
        }

        Refresh();
    }

    /// <summary>Changes the effects' volume by <paramref name="delta"/>; the change is kept.</summary>
    public void StepSound(float delta)
    {
        if (AudioManager.instance is { } audio)
        {
            audio.ChangeSoundVolume(Snap(audio.soundVolume + delta));
        }

        Refresh();
    }

    /// <summary>Shows the kept volumes, or that the profile mutes them.</summary>
    public void Refresh()
    {
        var audio = AudioManager.instance;
        Show(musicText, "音乐", audio?.musicVolume ?? 1f, audio?.isMute ?? false);
        Show(soundText, "音效", audio?.soundVolume ?? 1f, audio?.isMute ?? false);
    }

    protected override void Awake()
    {
        resumeButton?.OnClick.AddListener(static () => PlayerPause.Instance?.Resume());
        menuButton?.OnClick.AddListener(static () => PlayerPause.Instance?.BackToMenu());
        musicDownButton?.OnClick.AddListener(() => StepMusic(-VolumeStep));
        musicUpButton?.OnClick.AddListener(() => StepMusic(VolumeStep));
        soundDownButton?.OnClick.AddListener(() => StepSound(-VolumeStep));
        soundUpButton?.OnClick.AddListener(() => StepSound(VolumeStep));
        Refresh();
    }

    // Whole steps, so ten presses from full reach exactly 0.
    private static float Snap(float volume) => Math.Clamp(MathF.Round(volume / VolumeStep) * VolumeStep, 0f, 1f);

    private static void Show(Text? label, string name, float volume, bool muted)
    {
        if (label is { IsAlive: true })
        {
            var percent = ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture);
            label.Value = muted ? $"{name} {percent}%（静音）" : $"{name} {percent}%";
        }
    }
}
