/*
 * Opens the settings panel from the menu of a booted game and works its buttons, then checks that
 * the choices reach the labels, the pause panel and the stored data. The constructor swaps in a
 * window that merely remembers its fullscreen flag and waits for the menu. Tests then tap
 * SettingsButton before they use Panel, which finds the view that is open at that moment. Stored
 * values are read from disk some frames after the change.
 */
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Core;
using Wobble.Game.Progress;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

/// <summary>The menu's settings panel on the real scene, driven by the pointer and the keys.</summary>
public sealed class SettingsViewTests : IDisposable
{
    private readonly GameWorld _game = GameWorld.Boot();
    private readonly StandInWindow _window = new();

    /// <summary>
    /// The window is in place before the first frame runs, so the fullscreen button acts on it. The
    /// 1.5 s give the menu time to come up.
    /// </summary>
    public SettingsViewTests()
    {
        _game.World.Host.Window = _window;
        _game.Seconds(1.5f);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use and forced non-null, so it is for use while the panel is open.
    /// </summary>
    private static SettingsView Panel => GameWorld.View<SettingsView>(ViewType.SettingsView)!;

    private static string Label(Button button) => button.Node.GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// One tap moves a volume by 10 points: two on music give 80%, one on sound gives 90%. The
    /// language is switched last, so labels already set in Chinese have to be rewritten in English,
    /// as does the start hint on the menu behind the panel.
    /// </summary>
    [Fact]
    public void The_menus_settings_set_the_volumes_language_and_fullscreen_the_pause_panel_shows_and_keeps()
    {
        _game.Tap(_game.Menu!.SettingsButton!);
        Assert.True(SettingsView.IsOpen);
        var panel = Panel;
        Assert.Equal(("音乐 100%", "音效 100%", "全屏：关"), (panel.musicText!.Value, panel.soundText!.Value, Label(panel.fullscreenButton!)));

        _game.Tap(panel.musicDownButton!.Node);
        _game.Tap(panel.musicDownButton!.Node);
        _game.Tap(panel.soundDownButton!.Node);
        _game.Tap(panel.fullscreenButton!.Node);
        Assert.True(_window.Fullscreen);
        _game.Tap(panel.languageButton!.Node);
        Assert.Equal(("Music 80%", "Sound 90%", "Fullscreen: on"), (panel.musicText.Value, panel.soundText.Value, Label(panel.fullscreenButton)));
        Assert.Equal("Tap the screen to start", _game.Menu.StartHint!.GetComponentInChildren<Text>()!.Value);

        // A tap on the panel starts no run; Close takes it away and the menu goes on.
        Assert.Equal(50, PlayerPrefsManager.userData.vitality);
        _game.Tap(panel.closeButton!.Node);
        Assert.False(SettingsView.IsOpen);

        // The pause panel shows the same values; they are kept for the next launch.
        _game.TapScreen();
        // The run has to be under way before Esc is pressed, as Esc on the menu asks to quit
        // instead of pausing.
        _game.Seconds(2f);
        _game.Key(Key.Escape);
        var pause = GameWorld.View<PauseView>(ViewType.PauseView)!;
        Assert.Equal(("Music 80%", "Sound 90%"), (pause.musicText!.Value, pause.soundText!.Value));
        _game.Step(10);
        // A new store on the same directory reads what was written, not what the game holds in
        // memory. The fallback of 1 would fail the check if nothing had been saved.
        Assert.Equal(0.8f, new KeyValueStore(_game.DataDir).GetFloat(AudioManager.instance!.musicVolumePrefs, 1f), 3);
        Assert.Equal("en", _game.StoredProfile()!.language);
    }

    [Fact]
    public void The_ghost_switch_hides_the_ghosts_keeps_the_choice_and_the_pause_panel_shows_it()
    {
        _game.Tap(_game.Menu!.SettingsButton!);
        var panel = Panel;
        Assert.Equal("影子:开", Label(panel.ghostButton!));

        _game.Tap(panel.ghostButton!.Node);
        Assert.Equal("影子:关", Label(panel.ghostButton));
        _game.Step(10);
        // The stored flag is the reverse of the label: the switch reads off when hideGhosts is
        // true.
        Assert.True(_game.StoredProfile()!.hideGhosts);

        _game.Tap(panel.closeButton!.Node);
        _game.TapScreen();
        _game.Seconds(2f);
        _game.Key(Key.Escape);
        Assert.Equal("影子:关", GameWorld.View<PauseView>(ViewType.PauseView)!.ghostText!.Value);
    }

    [Fact]
    public void Esc_closes_the_panel_without_asking_to_quit_and_Space_starts_no_run_under_it()
    {
        _game.Tap(_game.Menu!.SettingsButton!);
        // Space and a screen tap both start a run on the menu. Vitality still at its full 50 shows
        // that neither got past the open panel.
        _game.Key(Key.Space);
        _game.TapScreen();
        Assert.Equal(50, PlayerPrefsManager.userData.vitality);

        _game.Key(Key.Escape);
        Assert.False(SettingsView.IsOpen);
        Assert.False(ViewManager.IsViewOpened(ViewType.QuitView));

        // Esc again asks, as on the menu.
        _game.Key(Key.Escape);
        Assert.True(ViewManager.IsViewOpened(ViewType.QuitView));
    }

    /// <summary>
    /// Keeps the fullscreen state as a plain flag, so that the toggle can be checked without a real
    /// window.
    /// </summary>
    private sealed class StandInWindow : IWindowMode
    {
        public bool Fullscreen { get; private set; }

        public void ToggleFullscreen() => Fullscreen = !Fullscreen;
    }
}
