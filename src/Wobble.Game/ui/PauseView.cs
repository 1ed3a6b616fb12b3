using Wobble.Engine.UI;
using Wobble.Game.Core;
using Wobble.Game.Progress;

namespace Wobble.Game.Ui;

/// <summary>
/// The pause panel over a run: resume, back to the menu, quit, the language, the ghosts, and the
/// music and sound volumes (kept between launches). A controller's d-pad moves a frame over the buttons and
/// A presses the one framed. It runs while the game's clock stands still, so it animates nothing.
/// </summary>
public sealed class PauseView : SettingsPanel
{
    /// <summary>One press of − or + changes a volume by this much.</summary>
    public const float VolumeStep = VolumeControl.Step;

    public Button? resumeButton;
    public Button? menuButton;
    public Button? quitButton;

    /// <summary>The switch that shows or hides the ghosts of the best runs (kept in the profile).</summary>
    public Button? ghostButton;
    public Text? ghostText;

    protected override bool UpdateWhilePaused => true;

    protected override Button?[] FocusButtons() => [resumeButton, menuButton, quitButton, languageButton, ghostButton, musicDownButton, musicUpButton, soundDownButton, soundUpButton];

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

    /// <summary>Shows the kept volumes, or that the profile mutes them, and the ghost switch's state.</summary>
    public override void Refresh()
    {
        _shown = Shown();
        base.Refresh();
        if (ghostText is { IsAlive: true } ghost)
        {
            ghost.Value = GhostLabel();
        }
    }

    /// <summary>Shows or hides the ghosts from now on; the choice is kept.</summary>
    public void ToggleGhosts()
    {
        ToggleGhostSetting();
        Refresh();
    }

    private (float Music, float Sound, bool Muted, bool HideGhosts)? _shown;

    private static (float Music, float Sound, bool Muted, bool HideGhosts) Shown() =>
        AudioManager.instance is { } audio
            ? (audio.musicVolume, audio.soundVolume, audio.isMute, PlayerPrefsManager.userData.hideGhosts)
            : (1f, 1f, false, PlayerPrefsManager.userData.hideGhosts);

    protected override void Awake()
    {
        resumeButton?.OnClick.AddListener(static () => PlayerPause.Instance?.Resume());
        menuButton?.OnClick.AddListener(static () => PlayerPause.Instance?.BackToMenu());
        quitButton?.OnClick.AddListener(GameExit.Ask);
        ghostButton?.OnClick.AddListener(ToggleGhosts);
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
