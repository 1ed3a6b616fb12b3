using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>
/// The menu's settings panel: the music and sound volumes, the language, fullscreen and the ghosts, the same
/// values the pause panel sets and kept the same way. Each on/off setting is a switch: a button
/// whose label names its state, added in <see cref="Awake"/> with <see cref="AddSwitch"/> (a new
/// one is a row in the template and one line there). Esc (the pad's Back or B) or Close shuts it; the
/// d-pad frames a button and A presses it.
/// </summary>
public sealed class SettingsView : SettingsPanel
{
    private readonly List<(Button Button, Func<string> Label)> _switches = [];
    private bool _shownFullscreen;

    public Button? closeButton;
    public Button? fullscreenButton;
    public Button? ghostButton;

    /// <summary>Whether the panel is up over the menu.</summary>
    public static bool IsOpen => ViewManager.IsViewOpened(ViewType.SettingsView);

    /// <summary>The buttons in the order the d-pad walks them, the switches added in <see cref="Awake"/> among them.</summary>
    protected override Button?[] FocusButtons() => [musicDownButton, musicUpButton, soundDownButton, soundUpButton, languageButton, .. _switches.Select(s => s.Button), closeButton];

    /// <summary>Closes the panel; the menu carries on.</summary>
    public static void Close() => ViewManager.CloseView(ViewType.SettingsView, bClenaUp: true, bSortView: true);

    /// <summary>Shows every value as it stands now, the switches' states included.</summary>
    public override void Refresh()
    {
        _shownFullscreen = Fullscreen;
        base.Refresh();
        foreach (var (button, label) in _switches)
        {
            if (button.IsAlive && button.Node.GetComponentInChildren<Text>() is { } text)
            {
                text.Value = label();
            }
        }
    }

    /// <summary>Makes <paramref name="button"/> a switch: a press runs <paramref name="toggle"/>, and its label shows <paramref name="label"/>.</summary>
    public void AddSwitch(Button? button, Func<string> label, Action toggle)
    {
        if (button is null)
        {
            return;
        }

        _switches.Add((button, label));
        button.OnClick.AddListener(() =>
        {
            toggle();
            Refresh();
        });
    }

    /// <summary>The window's fullscreen state, as the label reads it; a game without a window reads as windowed.</summary>
    public static bool Fullscreen => World.Current.Host.Window?.Fullscreen ?? false;

    protected override void Awake()
    {
        closeButton?.OnClick.AddListener(Close);
        AddSwitch(fullscreenButton, () => Texts.Get(Fullscreen ? "settings.fullscreen_on" : "settings.fullscreen_off"), () => World.Host.Window?.ToggleFullscreen());
        AddSwitch(ghostButton, GhostLabel, ToggleGhostSetting);
        base.Awake();
        Refresh();
    }

    protected override void Update()
    {
        // Esc (the pad's Back) closes it through the game's one Esc handler, GameExit.
        if (Gamepad.GetButtonDown(PadButton.B))
        {
            Close();
            return;
        }

        UpdateFocus();

        // F11 switches fullscreen behind the panel (after the frame): the label follows.
        if (Fullscreen != _shownFullscreen)
        {
            Refresh();
        }
    }
}
