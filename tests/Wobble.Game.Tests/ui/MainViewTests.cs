/*
 * Drives the main menu through GameWorld and checks its level strip, the start of a run and the
 * sound toggle. Each test calls Screens with a callback that sets up the profile, then taps the
 * screen or one node and lets time pass with Seconds or Step. Results are read in three places:
 * the menu's nodes for what is shown, PlayerPrefsManager.userData for the profile in memory, and
 * StoredProfile for what was saved.
 */
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Progress;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

/// <summary>The main menu from its template, over a stand-in level, driven by the pointer.</summary>
public sealed class MainViewTests : IDisposable
{
    /// <summary>
    /// Made inside each test, as each needs its own profile; null if a test fails before that,
    /// which Dispose allows for.
    /// </summary>
    private GameWorld? _game;

    public void Dispose() => _game?.Dispose();

    // The shipped level table has 20 rows: levels 0 to 19.
    [Theory]
    [InlineData(0, 0, new[] { 1, 2, 3, 4, 5 }, 0, new[] { false, true, true, true, true })]
    [InlineData(7, 8, new[] { 6, 7, 8, 9, 10 }, 2, new[] { false, false, false, false, true })]
    [InlineData(19, 19, new[] { 18, 19, 20, 21, 22 }, 2, new[] { false, false, false, true, true })]
    [InlineData(3, 3, new[] { 2, 3, 4, 5, 6 }, 2, new[] { false, false, false, true, true })]
    public void The_strip_shows_five_levels_around_the_current_one_with_its_highlight_and_locks(
        int current, int unlocked, int[] numbers, int highlighted, bool[] locks)
    {
        // The strip starts two levels before the current one but never below level 0. Current 7
        // shows indices 5 to 9, numbered 6 to 10, with the highlight in slot 2; current 0 starts
        // at itself, so the highlight moves to slot 0. A slot is locked when its index is above
        // the unlocked level: with 8 unlocked only index 9, number 10, is. Slots past the last
        // level are shown and locked.
        _game = GameWorld.Screens(p => (p.CurRankLevel, p.UnlockRankLevel) = (current, unlocked));
        _game.Seconds(1);

        var menu = _game.Menu!;
        // In each icon child 0 is the lock, child 1 the highlight and child 2 the number.
        var icons = Enumerable.Range(0, 5).Select(i => menu.RankBar!.GetChild(i)).ToArray();
        Assert.Equal(numbers, icons.Select(i => int.Parse(i.GetChild(2).GetComponent<Text>()!.Value)));
        Assert.Equal(numbers.Select(n => n - 1), menu.RankIndex);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == highlighted), icons.Select(i => i.GetChild(1).ActiveSelf));
        Assert.Equal(1.2f, icons[highlighted].GetChild(2).LocalScale.X, 3);
        Assert.Equal(locks, icons.Select(i => i.GetChild(0).ActiveSelf));
    }

    [Fact]
    public void A_start_spends_one_point_animates_the_menu_away_and_swaps_in_the_run_view_a_second_later()
    {
        _game = GameWorld.Screens(p => p.Gold = 1234);
        Assert.Equal("1234", _game.Menu!.GoldBar!.GetChildByName("Num")!.GetComponent<Text>()!.Value);
        var gold = _game.Menu.GoldBar!;
        // Long enough for the bar to come to rest before its position is taken.
        _game.Seconds(1.5f);

        // Back where the template puts it: 110 of 1920 reference units below the top, at half scale.
        var restingY = gold.Position.Y;
        Assert.Equal(960f - 55f, restingY, 1);
        Assert.Equal("50/50", _game.Menu!.TiliBar!.GetChildByName("Num")!.GetComponent<Text>()!.Value);
        Assert.Equal(135f, _game.Menu.TiliLine!.SizeDelta.X);

        _game.TapScreen();
        Assert.Equal(49, PlayerPrefsManager.userData.vitality);
        var menu = _game.Menu;

        // A second tap while the menu leaves must not spend again or start a second ready-go.
        _game.TapScreen();
        _game.Seconds(0.8f);
        Assert.Equal(49, PlayerPrefsManager.userData.vitality);
        // 400 above the top edge: the bar has left the screen, yet the menu is still the open view
        // until the full second is over.
        Assert.Equal(960f + 400f, gold.Position.Y, 1);
        Assert.NotEqual(restingY, gold.Position.Y);
        Assert.Same(menu, _game.Menu);
        Assert.Null(GameWorld.View<RankView>(ViewType.RankView));

        _game.Seconds(0.2f);
        Assert.Null(_game.Menu);
        Assert.NotNull(GameWorld.View<RankView>(ViewType.RankView));
        Assert.True(ViewManager.IsViewOpened(ViewType.RankView));
        // The spent point has reached the saved profile, not only the one in memory.
        Assert.Equal(49, _game.StoredProfile()!.vitality);
    }

    [Fact]
    public void Without_vitality_a_tap_shows_the_toast_and_changes_nothing_and_an_open_run_ignores_taps()
    {
        _game = GameWorld.Screens(p => p.vitality = 0);
        _game.TapScreen();
        _game.Seconds(1.5f);
        Assert.Equal(0, PlayerPrefsManager.userData.vitality);
        Assert.NotNull(_game.Menu);
        Assert.Null(GameWorld.View<RankView>(ViewType.RankView));
        // Only live, active toasts count, and exactly one is expected.
        var toasts = ToastManager.instance!.toastLayoutGroup!.Node.Children.Where(t => t.IsAlive && t.ActiveSelf);
        Assert.Equal([MainView.NoVitalityToast], toasts.Select(t => t.GetChild(0).GetComponent<Text>()!.Value));

        // With vitality available again, only the phase can be what refuses the tap.
        PlayerPrefsManager.userData.vitality = 10;
        foreach (var phase in new[] { RunPhase.Running, RunPhase.Reveal, RunPhase.Result })
        {
            _game.Control.Enter(phase);
            _game.TapScreen();
            Assert.Equal(10, PlayerPrefsManager.userData.vitality);
        }
    }

    [Fact]
    public void The_sound_toggle_shows_the_saved_setting_and_keeps_what_it_is_switched_to()
    {
        _game = GameWorld.Screens(p => p.isMuteAudio = true);
        // Closed and opened again, so the toggle is checked on a menu opened with the muted
        // profile in place.
        ViewManager.CloseView(ViewType.MainView, bClenaUp: true, bSortView: true);
        ViewManager.OpenView(ViewType.MainView);
        _game.Seconds(1.5f);
        var toggle = _game.Menu!.SoundImage!;
        // Both marks are active while the sound is muted and inactive while it is on.
        bool[] Marks() => [toggle.GetChild(1).ActiveSelf, toggle.GetChild(2).ActiveSelf];
        Assert.False(_game.Menu.SoundIsOpen);
        Assert.Equal([true, true], Marks());

        // One press turns sound on, as the player sees it, and the profile keeps it.
        _game.Tap(toggle);
        var audio = AudioManager.instance!;
        Assert.Equal((1f, 1f), (audio.EffectiveMusicVolume, audio.EffectiveSoundVolume));
        Assert.Equal([false, false], Marks());
        // The switch alone writes nothing; the next save of any kind carries it.
        _game.Step(10);
        Assert.True(_game.StoredProfile()!.isMuteAudio);
        Assert.False(PlayerPrefsManager.userData.isMuteAudio);
        PlayerPrefsManager.AddGold(1);
        _game.Step(10);
        Assert.False(_game.StoredProfile()!.isMuteAudio);
        // Still 50: the press on the toggle did not also count as a tap that starts a run.
        Assert.Equal(50, PlayerPrefsManager.userData.vitality);

        _game.Tap(toggle);
        // Muting silences the kept volumes without changing them.
        Assert.Equal((0f, 0f, 1f, 1f), (audio.EffectiveMusicVolume, audio.EffectiveSoundVolume, audio.musicVolume, audio.soundVolume));
        Assert.Equal([true, true], Marks());
        Assert.True(PlayerPrefsManager.userData.isMuteAudio);
        Assert.NotNull(_game.Menu);
    }
}
