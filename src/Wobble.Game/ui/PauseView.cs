using System.Globalization;
using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game;

/// <summary>
/// The pause panel over a run: resume, back to the menu, quit, the language, and the music and
/// sound volumes (kept between launches). A controller's d-pad moves a frame over the buttons and
/// A presses the one framed. It runs while the game's clock stands still, so it animates nothing.
/// </summary>
public sealed class PauseView : BaseView
{
    /// <summary>One press of − or + changes a volume by this much.</summary>
    public const float VolumeStep = 0.1f;

    public Button? resumeButton;
    public Button? menuButton;
    public Button? quitButton;
    public Button? languageButton;
    public Button? musicDownButton;
    public Button? musicUpButton;
    public Button? soundDownButton;
    public Button? soundUpButton;
    public Text? musicText;
    public Text? soundText;

    /// <summary>The frame behind the button the controller points at; shown once the d-pad is used.</summary>
    public Node? focusFrame;

    /// <summary>The button the controller's A presses, as an index into <see cref="FocusOrder"/>.</summary>
    [NonSerializedMember]
    public int focus;

    public PauseView()
    {
        viewLayer = ViewLayer.Window;
        CanHide = true;
        isMask = true;
    }

    protected override bool UpdateWhilePaused => true;

    public override void OnOpen(ViewOpenData? data)
    {
        // The panel is made ahead and kept: its lines are written again only when what they show changed.
        if (_shown != Shown())
        {
            Refresh();
        }

        focus = 0;
        focusFrame?.SetActive(false);
    }

    /// <summary>The buttons in the order the d-pad walks them: down and right go on, up and left go back.</summary>
    public Button?[] FocusOrder => [resumeButton, menuButton, quitButton, languageButton, musicDownButton, musicUpButton, soundDownButton, soundUpButton];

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
        _shown = Shown();
        var audio = AudioManager.instance;
        Show(musicText, Texts.Get("pause.music"), audio?.musicVolume ?? 1f, audio?.isMute ?? false);
        Show(soundText, Texts.Get("pause.sound"), audio?.soundVolume ?? 1f, audio?.isMute ?? false);
    }

    private (float Music, float Sound, bool Muted)? _shown;

    private static (float Music, float Sound, bool Muted) Shown() =>
        AudioManager.instance is { } audio ? (audio.musicVolume, audio.soundVolume, audio.isMute) : (1f, 1f, false);

    protected override void Awake()
    {
        resumeButton?.OnClick.AddListener(static () => PlayerPause.Instance?.Resume());
        menuButton?.OnClick.AddListener(static () => PlayerPause.Instance?.BackToMenu());
        quitButton?.OnClick.AddListener(GameExit.Quit);
        languageButton?.OnClick.AddListener(Texts.Toggle);
        musicDownButton?.OnClick.AddListener(() => StepMusic(-VolumeStep));
        musicUpButton?.OnClick.AddListener(() => StepMusic(VolumeStep));
        soundDownButton?.OnClick.AddListener(() => StepSound(-VolumeStep));
        soundUpButton?.OnClick.AddListener(() => StepSound(VolumeStep));
        Refresh();
        Texts.Changed += Refresh;
    }

    protected override void OnDestroy() => Texts.Changed -= Refresh;

    protected override void Update()
    {
        var step = Gamepad.GetButtonDown(PadButton.DPadDown) || Gamepad.GetButtonDown(PadButton.DPadRight) ? 1
            : Gamepad.GetButtonDown(PadButton.DPadUp) || Gamepad.GetButtonDown(PadButton.DPadLeft) ? -1
            : 0;
        if (step != 0)
        {
            MoveFocus(step);
        }
        else if (Gamepad.GetButtonDown(PadButton.A) && FocusOrder[focus] is { IsAlive: true } button)
        {
            button.OnClick.Invoke();
        }
    }

    /// <summary>Moves the controller's frame to the next (1) or previous (−1) button, round the ends.</summary>
    public void MoveFocus(int step)
    {
        var order = FocusOrder;
        focus = (((focus + step) % order.Length) + order.Length) % order.Length;
        if (focusFrame is not { IsAlive: true } frame || order[focus]?.Node.GetComponent<RectTransform>() is not { } target
            || frame.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        frame.SetActive(true);
        rect.AnchoredPosition = target.AnchoredPosition;
        rect.SizeDelta = target.SizeDelta + new System.Numerics.Vector2(30f, 30f);
    }

    // Whole steps, so ten presses from full reach exactly 0.
    private static float Snap(float volume) => Math.Clamp(MathF.Round(volume / VolumeStep) * VolumeStep, 0f, 1f);

    private static void Show(Text? label, string name, float volume, bool muted)
    {
        if (label is { IsAlive: true })
        {
            var percent = ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture);
            label.Value = Texts.Format(muted ? "pause.volume_muted" : "pause.volume", name, percent);
        }
    }
}
