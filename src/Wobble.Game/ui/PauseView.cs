using Wobble.Engine.UI;

namespace Wobble.Game;

/// <summary>
/// The pause panel over a run: resume, back to the menu, quit, the language, and the music and
/// sound volumes (kept between launches). A controller's d-pad moves a frame over the buttons and
/// A presses the one framed. It runs while the game's clock stands still, so it animates nothing.
/// </summary>
public sealed class PauseView : SettingsPanel
{
    /// <summary>One press of − or + changes a volume by this much.</summary>
    public const float VolumeStep = VolumeControl.Step;

    public Button? resumeButton;
    public Button? menuButton;
    public Button? quitButton;

    protected override bool UpdateWhilePaused => true;

    public override Button?[] FocusOrder => [resumeButton, menuButton, quitButton, languageButton, musicDownButton, musicUpButton, soundDownButton, soundUpButton];

    protected override void Awake()
    {
        resumeButton?.OnClick.AddListener(static () => PlayerPause.Instance?.Resume());
        menuButton?.OnClick.AddListener(static () => PlayerPause.Instance?.BackToMenu());
        quitButton?.OnClick.AddListener(GameExit.Ask);
        base.Awake();
        Refresh();
    }

    protected override void Update()
    {
        // The quit question over the panel takes the controller's buttons.
        if (!ViewManager.IsViewOpened(ViewType.QuitView))
        {
            UpdateFocus();
        }
    }
}
