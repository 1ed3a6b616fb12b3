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
    public const float VolumeStep = VolumeControl.Step;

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
        Refresh();
        focus = 0;
        focusFrame?.SetActive(false);
    }

    /// <summary>The buttons in the order the d-pad walks them: down and right go on, up and left go back.</summary>
    public Button?[] FocusOrder => [resumeButton, menuButton, quitButton, languageButton, musicDownButton, musicUpButton, soundDownButton, soundUpButton];

    /// <summary>Changes the music's volume by <paramref name="delta"/>; the change is kept.</summary>
    public void StepMusic(float delta)
    {
        VolumeControl.StepMusic(delta);
        Refresh();
    }

    /// <summary>Changes the effects' volume by <paramref name="delta"/>; the change is kept.</summary>
    public void StepSound(float delta)
    {
        VolumeControl.StepSound(delta);
        Refresh();
    }

    /// <summary>Shows the kept volumes, or that the profile mutes them.</summary>
    public void Refresh() => VolumeControl.Show(musicText, soundText);

    protected override void Awake()
    {
        resumeButton?.OnClick.AddListener(static () => PlayerPause.Instance?.Resume());
        menuButton?.OnClick.AddListener(static () => PlayerPause.Instance?.BackToMenu());
        quitButton?.OnClick.AddListener(GameExit.Ask);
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
        // The quit question over the panel takes the controller's buttons.
        if (ViewManager.IsViewOpened(ViewType.QuitView))
        {
            return;
        }

        PadFocus.Update(FocusOrder, focusFrame, ref focus);
    }

    /// <summary>Moves the controller's frame to the next (1) or previous (−1) button, round the ends.</summary>
    public void MoveFocus(int step) => PadFocus.Move(FocusOrder, focusFrame, ref focus, step);
}
