/*
 * Boots the real scene over a prepared profile and taps level icons on the menu strip. The tests
 * cover choosing an unlocked level, being refused a locked one, and finding the choice again after
 * a restart. Levels in the profile count from 0, while their labels and LevelCfg ids count from 1,
 * so level 2 is labelled 3 and uses config 3. In an icon, child 1 is shown for the selected level
 * and child 2 holds the number.
 */
using System.Globalization;
using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Tests.ui;

/// <summary>Choosing a level on the menu strip, in the real scene, with the pointer.</summary>
public sealed class LevelChoiceTests
{
    [Fact]
    public void Tapping_an_unlocked_level_selects_it_with_a_sound_and_a_tap_elsewhere_starts_it()
    {
        using var game = Boot(current: 0, unlocked: 3);
        var strip = game.Menu!.RankBar!;

        game.Tap(strip.GetChild(2));

        Assert.Equal(2, PlayerPrefsManager.userData.CurRankLevel);
        Assert.Equal([false, false, true, false, false], strip.Children.Select(icon => icon.GetChild(1).ActiveSelf));
        Assert.Equal("3", strip.GetChild(2).GetChild(2).GetComponent<Text>()!.Value);
        Assert.Contains(SoundData.RankSelectSound, Playing());
        Assert.Equal(CfgManager.GetCfg<LevelCfg>(3)!.map, game.Control.Node.Name);
        // Choosing costs nothing and leaves the menu open; only starting the run below takes one
        // vitality, from 50 to 49.
        Assert.Equal(50, PlayerPrefsManager.userData.vitality);
        Assert.NotNull(game.Menu);

        game.TapScreen();
        game.Seconds(1.1f);
        Assert.Equal(49, PlayerPrefsManager.userData.vitality);
        var run = GameWorld.View<RankView>(ViewType.RankView)!;
        Assert.Equal(CfgManager.GetCfg<LevelCfg>(3)!.score, run.ScoreTargetNum);
    }

    [Fact]
    public void A_locked_level_shakes_and_says_so_and_changes_nothing()
    {
        using var game = Boot(current: 0, unlocked: 1);
        var icon = game.Menu!.RankBar!.GetChild(3);
        var home = icon.LocalPosition;

        game.Tap(icon);
        // Measured straight after the tap, while the shake is still under way; once it ends the
        // offset is 0 again.
        var moved = Math.Abs(icon.LocalPosition.X - home.X);

        Assert.True(moved > 1f, "the locked level does not shake");
        Assert.Contains(SoundData.RankLockedSound, Playing());
        var toast = ToastManager.instance!.toastLayoutGroup!.Node.Children.Single(t => t.IsAlive && t.ActiveSelf);
        Assert.Equal(Texts.Get("menu.rank_locked"), toast.GetChild(0).GetComponent<Text>()!.Value);
        Assert.Equal((0, 50), (PlayerPrefsManager.userData.CurRankLevel, PlayerPrefsManager.userData.vitality));
        Assert.True(game.Menu.RankBar.GetChild(0).GetChild(1).ActiveSelf);

        // Tapped again mid-shake, it still comes to rest where it stood.
        game.Tap(icon);
        game.Seconds(0.6f);
        Assert.Equal(home, icon.LocalPosition);
        Assert.NotNull(game.Menu);
    }

    [Fact]
    public void The_chosen_level_is_the_profiles_current_level_after_a_restart()
    {
        var game = Boot(current: 0, unlocked: 4);
        game.Tap(game.Menu!.RankBar!.GetChild(3));
        game.Seconds(0.2f);
        var dir = game.DataDir;

        using var again = GameWorld.Boot(dir);
        again.Seconds(1);

        Assert.Equal((3, 4), (PlayerPrefsManager.userData.CurRankLevel, PlayerPrefsManager.userData.UnlockRankLevel));
        // After the restart the strip is laid out around the current level: level 3, tapped as
        // child 3 before, is now the middle child 2 and shows the number 4.
        var middle = again.Menu!.RankBar!.GetChild(2);
        Assert.Equal(("4", true), (middle.GetChild(2).GetComponent<Text>()!.Value, middle.GetChild(1).ActiveSelf));
    }

    // The real scene over a stored profile at the given levels, the menu in place.
    private static GameWorld Boot(int current, int unlocked)
    {
        var game = GameWorld.Boot();
        // The profile is written after booting but before the first frames run, so that the scene
        // starts from it. The 1.2 s that follow bring up the menu.
        Prefs.SetString(
            PlayerPrefsManager.userDataKey,
            string.Create(CultureInfo.InvariantCulture, $$"""{"markDay":14,"isFirstLogin":false,"vitality":50,"lastGetVitalityTime":"2026-03-14 09:30:00","CurRankLevel":{{current}},"UnlockRankLevel":{{unlocked}}}"""));
        game.Seconds(1.2f);
        return game;
    }

    /// <summary>
    /// Leaves out looping sources, so background music is not counted, and sources without a clip,
    /// whose name could not be read. A sound has to be looked for soon after the tap, before it
    /// ends.
    /// </summary>
    private static List<string> Playing() =>
        AudioManager.instance!.Node.GetComponents<AudioSource>().Where(s => s.IsPlaying && !s.Loop && s.Clip is not null).Select(s => s.Clip!.Name).ToList();
}
