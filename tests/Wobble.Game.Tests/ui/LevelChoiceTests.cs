/*
 * Plays the real menu through pointer, wheel and keys, and checks the five icons of the level
 * strip against the profile. Boot stores a profile with chosen levels and waits for the menu; the
 * tests then tap or drag icons and read CurRankLevel, the strip's texts and the level loaded
 * behind the menu. Levels count from 0 in the profile but from 1 on the icons and in LevelCfg, so
 * CurRankLevel 2 is level 3. Within an icon, child 1 is the selection mark and child 2 the number.
 */
using System.Globalization;
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Config;
using Wobble.Game.Core;
using Wobble.Game.Progress;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

/// <summary>Choosing a level on the menu strip, in the real scene, with the pointer.</summary>
public sealed class LevelChoiceTests
{
    [Fact]
    public void Tapping_an_unlocked_level_selects_it_with_a_sound_and_a_tap_elsewhere_starts_it()
    {
        using var game = Boot(current: 0, unlocked: 3);
        var strip = game.Menu!.RankBar!;

        // With level 1 current the strip starts at its first level, so child 2 is level 3.
        game.Tap(strip.GetChild(2));

        Assert.Equal(2, PlayerPrefsManager.userData.CurRankLevel);
        Assert.Equal([false, false, true, false, false], strip.Children.Select(icon => icon.GetChild(1).ActiveSelf));
        Assert.Equal("3", strip.GetChild(2).GetChild(2).GetComponent<Text>()!.Value);
        Assert.Contains(SoundData.RankSelectSound, Playing());
        // The run's node carries the map name of the chosen level, so the level has already been
        // swapped in behind the menu.
        Assert.Equal(CfgManager.GetCfg<LevelCfg>(3)!.map, game.Control.Node.Name);
        // Choosing is free; the tap that starts the run brings the vitality to 49.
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
        // Child 3 is level 4, index 3 in the profile, beyond the unlocked index 1.
        var icon = game.Menu!.RankBar!.GetChild(3);
        var home = icon.LocalPosition;

        game.Tap(icon);
        var moved = Math.Abs(icon.LocalPosition.X - home.X);

        Assert.True(moved > 1f, "the locked level does not shake");
        Assert.Contains(SoundData.RankLockedSound, Playing());
        // Single also fails if the tap brought up more than one toast.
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
        // Gives the choice time to reach the data directory before a second game reads it.
        game.Seconds(0.2f);
        var dir = game.DataDir;

        using var again = GameWorld.Boot(dir);
        again.Seconds(1);

        Assert.Equal((3, 4), (PlayerPrefsManager.userData.CurRankLevel, PlayerPrefsManager.userData.UnlockRankLevel));
        // After the restart the strip is centred on the chosen level, so it is now in the middle,
        // child 2, and not at child 3 where it was tapped.
        var middle = again.Menu!.RankBar!.GetChild(2);
        Assert.Equal(("4", true), (middle.GetChild(2).GetComponent<Text>()!.Value, middle.GetChild(1).ActiveSelf));
    }

    [Fact]
    public void At_level_20_one_drag_along_the_strip_brings_level_14_to_the_middle_and_chooses_it()
    {
        // The unlocked index is itself playable: 19 is both unlocked and current, and levels 21
        // and 22 only fill the strip to the right.
        using var game = Boot(current: 19, unlocked: 19);
        var strip = game.Menu!.RankBar!;
        Assert.Equal(["18", "19", "20", "21", "22"], Numbers(strip));

        // From the icon of level 18, four icons to the right in a third of a second: the flick
        // carries the strip two levels further.
        var from = strip.GetChild(0).GetComponent<RectTransform>()!.WorldRect.Center;
        // The distance between neighbouring icons on screen, used as the unit for the drags below.
        var icon = strip.GetChild(1).GetComponent<RectTransform>()!.WorldRect.Center.X - from.X;
        game.World.Input.SetPointer(from, down: true);
        game.Step();
        for (var i = 1; i <= 20; i++)
        {
            game.World.Input.SetPointer(from + new Vector2(4f * icon * i / 20f, 0f), down: true);
            game.Step();
            if (i == 10)
            {
                // Mid-drag the icons slide with the finger, a number leaving at one end coming back at the other.
                Assert.Equal([16, 17, 18, 19, 20], Numbers(strip).Select(int.Parse).Order());
            }
        }

        game.World.Input.SetPointer(from + new Vector2(4f * icon, 0f), down: false);
        game.Seconds(0.5f);

        // Four icons of drag lead from 20 to 16 and the flick two more to 14, index 13.
        Assert.Equal(13, PlayerPrefsManager.userData.CurRankLevel);
        Assert.Equal(["12", "13", "14", "15", "16"], Numbers(strip));
        Assert.Equal([false, false, true, false, false], strip.Children.Select(i => i.GetChild(1).ActiveSelf));
        Assert.Equal(CfgManager.GetCfg<LevelCfg>(14)!.map, game.Control.Node.Name);
        Assert.Equal(50, PlayerPrefsManager.userData.vitality);
        Assert.Null(GameWorld.View<RankView>(ViewType.RankView));
        // The chosen icon has settled exactly in the middle and not somewhere between two places.
        Assert.Equal(0f, strip.GetChild(2).GetComponent<RectTransform>()!.AnchoredPosition.X, 2);

        // The same drag slowly, stopping before the release, carries nothing.
        from = strip.GetChild(0).GetComponent<RectTransform>()!.WorldRect.Center;
        game.World.Input.SetPointer(from, down: true);
        game.Step();
        for (var i = 1; i <= 60; i++)
        {
            game.World.Input.SetPointer(from + new Vector2(2f * icon * i / 60f, 0f), down: true);
            game.Step();
        }

        // Holding still before the release lets the speed die away. Two icons of drag then lead
        // from 14 to 12, index 11, with nothing added.
        game.Seconds(0.3f);
        game.World.Input.SetPointer(from + new Vector2(2f * icon, 0f), down: false);
        game.Seconds(0.5f);
        Assert.Equal(11, PlayerPrefsManager.userData.CurRankLevel);
    }

    [Fact]
    public void The_wheel_and_the_arrow_keys_step_the_choice_and_a_drag_past_the_unlocked_level_goes_back()
    {
        using var game = Boot(current: 5, unlocked: 8);
        var strip = game.Menu!.RankBar!;

        game.Key(Key.Left);
        Assert.Equal(4, PlayerPrefsManager.userData.CurRankLevel);
        game.Key(Key.WheelDown);
        game.Key(Key.WheelDown);
        Assert.Equal(6, PlayerPrefsManager.userData.CurRankLevel);
        // From 6 the first two presses reach 8, the last unlocked index; the third is refused with
        // the locked message and leaves the choice alone.
        game.Key(Key.Right);
        game.Key(Key.Right);
        game.Key(Key.Right);
        game.Seconds(0.5f);
        Assert.Equal(8, PlayerPrefsManager.userData.CurRankLevel);
        // Takes the last live toast, the newest one, as others may still be showing.
        Assert.Equal(Texts.Get("menu.rank_locked"), ToastManager.instance!.toastLayoutGroup!.Node.Children.Last(t => t.IsAlive && t.ActiveSelf).GetChild(0).GetComponent<Text>()!.Value);

        // The strip reaches one level past the unlocked one, and no further: dragged there, it comes back.
        Assert.Equal(["7", "8", "9", "10", "11"], Numbers(strip));
        var from = strip.GetChild(2).GetComponent<RectTransform>()!.WorldRect.Center;
        var icon = strip.GetChild(3).GetComponent<RectTransform>()!.WorldRect.Center.X - from.X;
        game.World.Input.SetPointer(from, down: true);
        game.Step();
        for (var i = 1; i <= 6; i++)
        {
            game.World.Input.SetPointer(from - new Vector2(3f * icon * i / 6f, 0f), down: true);
            game.Step();
        }

        // The drag asks for three icons, but the middle stops at level 10, one past level 9, the
        // last unlocked.
        Assert.Equal([8, 9, 10, 11, 12], Numbers(strip).Select(int.Parse).Order());
        game.World.Input.SetPointer(from - new Vector2(3f * icon, 0f), down: false);
        game.Seconds(0.5f);
        Assert.Equal(8, PlayerPrefsManager.userData.CurRankLevel);
        Assert.Equal(["7", "8", "9", "10", "11"], Numbers(strip));

        // With a run on, the arrows steer and leave the level alone.
        game.TapScreen();
        // Long enough for the run to open, so that the key no longer belongs to the menu.
        game.Seconds(2.5f);
        game.Key(Key.Left);
        Assert.Equal(8, PlayerPrefsManager.userData.CurRankLevel);
    }

    [Fact]
    public void Each_unlocked_level_shows_its_best_score_and_a_run_to_the_doors_keeps_a_better_one()
    {
        // Entry 0 is a level without a score and shows nothing. The 999 belongs to index 3, which
        // is locked, so it stays hidden although it is stored.
        var game = Boot(current: 0, unlocked: 2, ""","bestScores":[120,0,450,999]""");
        var strip = game.Menu!.RankBar!;

        Assert.Equal(new string?[] { "最佳 120", null, "最佳 450", null, null }, Best(strip));

        ReachTheDoors(game, 321.4f);
        // A lower score on the same level must not replace the 321 kept from 321.4; the locked
        // level's 999 must also survive the save.
        ReachTheDoors(game, 100f);
        game.Seconds(0.3f);
        Assert.Equal([321L, 0L, 450L, 999L], game.StoredProfile()!.bestScores);

        var dir = game.DataDir;
        using var again = GameWorld.Boot(dir);
        again.Seconds(1.2f);
        Assert.Equal(new string?[] { "最佳 321", null, "最佳 450", null, null }, Best(again.Menu!.RankBar!));
        // Switching the language rewrites the labels on the open strip while the numbers stay.
        Texts.Toggle();
        Assert.Equal(new string?[] { "Best 321", null, "Best 450", null, null }, Best(again.Menu!.RankBar!));
    }

    // A run that opens and reaches the doors with the score given, from the menu and back to it.
    private static void ReachTheDoors(GameWorld game, float score)
    {
        var run = game.Control.Run;
        // Start and Open report whether the step was allowed, and Open is tried only if Start
        // succeeded. Returning to the menu at the end is what lets this method be called again on
        // the same game.
        Assert.True(run.Start() && run.Open());
        game.SetScore(score);
        game.Control.EndRun(died: false);
        Assert.True(run.BackToMenu());
    }

    private static string[] Numbers(Node strip) =>
        strip.Children.Select(icon => icon.GetChild(2).GetComponent<Text>()!.Value).ToArray();

    /// <summary>
    /// Gives null for an icon whose "Best" node is missing or switched off, so both count as
    /// showing no score.
    /// </summary>
    private static string?[] Best(Node strip) =>
        strip.Children.Select(icon => icon.GetChildByName("Best") is { ActiveSelf: true } best ? best.GetComponent<Text>()!.Value : null).ToArray();

    // The real scene over a stored profile at the given levels, the menu in place.
    private static GameWorld Boot(int current, int unlocked, string more = "")
    {
        var game = GameWorld.Boot();
        Prefs.SetString(
            PlayerPrefsManager.userDataKey,
            string.Create(CultureInfo.InvariantCulture, $$"""{"markDay":14,"isFirstLogin":false,"vitality":50,"lastGetVitalityTime":"2026-03-14 09:30:00","CurRankLevel":{{current}},"UnlockRankLevel":{{unlocked}}{{more}}}"""));
        game.Seconds(1.2f);
        return game;
    }

    /// <summary>
    /// Names of the one-shot sounds playing now; looping sources are left out so that they cannot
    /// be taken for a tap's sound.
    /// </summary>
    private static List<string> Playing() =>
        AudioManager.instance!.Node.GetComponents<AudioSource>().Where(s => s.IsPlaying && !s.Loop && s.Clip is not null).Select(s => s.Clip!.Name).ToList();
}
