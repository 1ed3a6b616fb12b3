using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Progress;

namespace Wobble.Game.Ui;

/// <summary>
/// What the pause panel and the menu's settings panel share: the language button, the music and
/// sound rows (one audio manager's kept volumes) and the controller's frame over the buttons
/// (<see cref="PadFocus"/>). A panel names its buttons in d-pad order in <see cref="FocusOrder"/>.
/// </summary>
public abstract class SettingsPanel : BaseView
{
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

    protected SettingsPanel()
    {
        viewLayer = ViewLayer.Window;
        CanHide = true;
        isMask = true;
    }

    private Button?[]? _focusOrder;

    // Made once: the panel reads it every frame it is up, and its buttons do not change.

    /// <summary>The buttons in the order the d-pad walks them: down and right go on, up and left go back.</summary>
    public Button?[] FocusOrder => _focusOrder ??= FocusButtons();

    /// <summary>The panel's buttons in d-pad order, once its template has set them and it has added its own.</summary>
    protected abstract Button?[] FocusButtons();

    public override void OnOpen(ViewOpenData? data)
    {
        Refresh();
        focus = 0;
        focusFrame?.SetActive(false);
    }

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

    /// <summary>Shows every value as it stands now: the kept volumes, or that the profile mutes them.</summary>
    public virtual void Refresh() => VolumeControl.Show(musicText, soundText);

    /// <summary>The ghost switch's label: what it shows now.</summary>
    public static string GhostLabel() => Texts.Get(PlayerPrefsManager.userData.hideGhosts ? "pause.ghosts_off" : "pause.ghosts_on");

    /// <summary>Shows or hides the ghosts of the best runs from now on; the choice is kept.</summary>
    public static void ToggleGhostSetting()
    {
        PlayerPrefsManager.userData.hideGhosts = !PlayerPrefsManager.userData.hideGhosts;
        PlayerPrefsManager.Save();
    }

    /// <summary>Moves the controller's frame to the next (1) or previous (−1) button, round the ends.</summary>
    public void MoveFocus(int step) => PadFocus.Move(FocusOrder, focusFrame, ref focus, step);

    protected override void Awake()
    {
        languageButton?.OnClick.AddListener(Texts.Toggle);
        musicDownButton?.OnClick.AddListener(() => StepMusic(-VolumeControl.Step));
        musicUpButton?.OnClick.AddListener(() => StepMusic(VolumeControl.Step));
        soundDownButton?.OnClick.AddListener(() => StepSound(-VolumeControl.Step));
        soundUpButton?.OnClick.AddListener(() => StepSound(VolumeControl.Step));
        Texts.Changed += Refresh;

        // Made with the panel (the panels call this last), not in its first frame up.
        _focusOrder ??= FocusButtons();
    }

    protected override void OnDestroy() => Texts.Changed -= Refresh;

    /// <summary>The controller's d-pad and A, for the panel's buttons.</summary>
    protected void UpdateFocus() => PadFocus.Update(FocusOrder, focusFrame, ref focus);
}
