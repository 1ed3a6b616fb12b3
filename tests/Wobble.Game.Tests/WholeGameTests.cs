/*
 * Plays whole runs of the game in simulated time and checks what the player would see, along with
 * the profile behind it. A test boots a GameWorld, steps it by frames or seconds, sends taps,
 * drags or keys, and reads the outcome from the views, the run controller and PlayerPrefsManager.
 * The menu needs one step after the boot and the course a second one, so nothing is tapped or read
 * before that first step. Delays are checked from both sides, with one look just before the moment
 * and one just after. A new profile holds 50 vitality and each started run takes 1, which is why
 * 49 and 48 recur.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.App;
using Wobble.Game.Config;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Progress;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests;

/// <summary>The real scene and content on the headless host, played through the pointer.</summary>
public sealed class WholeGameTests
{
    [Fact]
    public void The_menu_comes_up_before_the_course_and_a_tap_that_comes_first_waits_for_it()
    {
        using var game = GameWorld.Boot();
        game.Step();

        // The menu's first frame builds no course.
        Assert.NotNull(game.Menu);
        Assert.Null(RankControl.Instance);

        // Tapped on the next frame, before the course it builds is up: the run still starts.
        game.TapScreen();
        // Player is null until the course is built, hence the null-conditional; the wait gives up
        // after one simulated second.
        Assert.True(game.StepUntil(() => game.Player?.curState == Player.State.ReadyGO, 1f), "the tap did not start the run");
        // Levels count from zero in the code and from one on screen, so 0 here is the level the
        // menu shows as 1.
        Assert.Equal(0, RankControl.Instance!.GetCurLevel());
        Assert.Equal(49, PlayerPrefsManager.userData.vitality);
    }

    [Fact]
    public void A_first_start_shows_a_full_stock_and_level_1_and_a_tap_starts_the_run()
    {
        using var game = GameWorld.Boot();
        game.Step();

        Assert.True(Main.IsInit);
        Assert.Equal((60, false), (Application.TargetFrameRate, Application.MultiTouchEnabled));
        Assert.NotNull(Main.instance!.MyInpulse);
        Assert.NotNull(CameraManager.instance!.mainCamera);
        Assert.NotNull(GameConfig.instance);
        var menu = game.Menu!;
        Assert.Equal(50, PlayerPrefsManager.userData.vitality);
        Assert.Equal("50/50", menu.TiliBar!.GetChildByName("Num")!.GetComponent<Text>()!.Value);
        var first = menu.RankBar!.GetChild(0);
        // In an entry of the bar, child 2 carries the number and child 1 has to be active on this
        // first one.
        Assert.Equal(("1", true), (first.GetChild(2).GetComponent<Text>()!.Value, first.GetChild(1).ActiveSelf));

        // Unlike the test above, the course is already up when this tap comes.
        game.Seconds(1);
        game.TapScreen();
        // The vitality goes at the tap itself, while the same menu object is still open; the menu
        // closes and the two run views open within the second that follows.
        Assert.Equal(49, PlayerPrefsManager.userData.vitality);
        Assert.Same(menu, game.Menu);
        game.Seconds(1);
        Assert.Null(game.Menu);
        Assert.True(ViewManager.IsViewOpened(ViewType.RankView));
        Assert.True(ViewManager.IsViewOpened(ViewType.DoDragView));
    }

    [Fact]
    public void A_restart_on_the_same_data_folder_restores_gold_levels_and_vitality()
    {
        // Only the second game on this folder is under using, so no disposal comes between the two
        // boots.
        var game = GameWorld.Boot();
        game.Step();
        PlayerPrefsManager.AddGold(320);
        (PlayerPrefsManager.userData.CurRankLevel, PlayerPrefsManager.userData.UnlockRankLevel) = (6, 6);
        // The game is not quit here. Whatever the second boot reads must have reached the disk by
        // the end of this half second, including the vitality this tap lowers from 50 to 49.
        game.TapScreen();
        game.Seconds(0.5f);
        var dir = game.DataDir;

        using var again = GameWorld.Boot(dir);
        again.Seconds(1);

        Assert.Equal((320d, 6, 6, 49), (PlayerPrefsManager.userData.Gold, PlayerPrefsManager.userData.CurRankLevel, PlayerPrefsManager.userData.UnlockRankLevel, PlayerPrefsManager.userData.vitality));
        var menu = again.Menu!;
        Assert.Equal("320", menu.GoldBar!.GetChildByName("Num")!.GetComponent<Text>()!.Value);
        // CurRankLevel 6 counts from zero, so it reads as 7, on the bar's entry at index 2.
        Assert.Equal("7", menu.RankBar!.GetChild(2).GetChild(2).GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_menus_sound_toggle_means_the_same_across_launches_on_one_data_folder()
    {
        // Looks the manager up at each call, so after another boot it reads the volume of the game
        // now running.
        static float Music() => AudioManager.instance!.musicAudioSource!.Volume;

        var first = GameWorld.Boot();
        first.Seconds(1.5f);
        first.Tap(first.Menu!.SoundImage!);
        Assert.Equal((false, 0f), (first.Menu.SoundIsOpen, Music()));
        first.Seconds(0.5f);

        // The switch asks for no save of its own: leaving the game writes it.
        GameExit.Quit();

        // Started again muted: the toggle shows off, and one press brings the sound back.
        var second = GameWorld.Boot(first.DataDir);
        second.Seconds(1.5f);
        Assert.Equal((false, 0f), (second.Menu!.SoundIsOpen, Music()));
        second.Tap(second.Menu.SoundImage!);
        Assert.Equal((true, 1f, 1f), (second.Menu.SoundIsOpen, Music(), AudioManager.instance!.EffectiveSoundVolume));
        second.Seconds(0.5f);
        GameExit.Quit();

        // This launch follows a quit with the sound on, so it shows that switching back on is
        // stored just as muting was.
        using var third = GameWorld.Boot(first.DataDir);
        third.Seconds(1.5f);
        Assert.Equal((true, 1f, 1f), (third.Menu!.SoundIsOpen, Music(), AudioManager.instance!.EffectiveSoundVolume));
        Assert.False(PlayerPrefsManager.userData.isMuteAudio);
    }

    [Fact]
    public void With_no_vitality_a_tap_shows_the_toast_and_the_menu_stays()
    {
        using var game = GameWorld.Boot();
        game.Step();
        // Set straight in the profile after the first step, so the tap finds nothing to spend.
        PlayerPrefsManager.userData.vitality = 0;
        game.TapScreen();
        game.Seconds(1);
        Assert.Contains(ToastManager.instance!.toastLayoutGroup!.Node.Children, t => t.IsAlive && t.ActiveSelf);
        // A started run would have closed the menu within a second of the tap; after two seconds
        // its presence means that no run began.
        game.Seconds(1);
        Assert.Equal(0, PlayerPrefsManager.userData.vitality);
        Assert.NotNull(game.Menu);
    }

    /// <summary>
    /// The looks fall at 0.95 and 1.05 seconds after the press for the camera, and at 1.75 and 1.85
    /// for the start of the run. The waits add up, so changing one of them moves all the later
    /// looks.
    /// </summary>
    [Fact]
    public void The_run_camera_takes_over_at_one_second_and_the_run_begins_at_one_point_eight()
    {
        // The menu's frame, then the one that builds the course.
        using var game = GameWorld.Boot();
        game.Step(2);
        var control = game.Control;
        var brain = game.World.GetSystem<CameraBrain>();
        var runCamera = control.CVC[RankControl.RunCameraIndex];

        // map_1 opens on its menu camera; open it on the finish-zone camera to see the switch.
        control.CVC[0].Priority = 12;
        game.Step();
        Assert.Same(control.CVC[0], brain.ActiveCamera);

        game.Press();
        game.Seconds(0.95f);
        Assert.NotSame(runCamera, brain.ActiveCamera);
        game.Seconds(0.1f);
        Assert.Same(runCamera, brain.ActiveCamera);
        // The run camera alone leads; the menu's (the last) has handed over.
        Assert.Equal([10, 10, 10, 11, 10], control.CVC.Select(c => c.Priority));
        Assert.Equal(Player.State.ReadyGO, game.Player!.curState);

        game.Seconds(0.7f);
        Assert.False(control.GameOpen);
        game.Seconds(0.1f);
        Assert.True(control.GameOpen);
        Assert.Equal(Player.State.Run, game.Player.curState);
        var z = game.Player.Node.Position.Z;
        game.Seconds(0.5f);
        // More than 2 units in half a second, so the character has to move faster than 4 units a
        // second.
        Assert.True(game.Player.Node.Position.Z > z + 2f, "the character does not run along the course");
    }

    [Fact]
    public void A_death_on_a_trap_shows_the_failure_screen_after_two_seconds_and_relive_and_retry_work()
    {
        using var game = GameWorld.Boot();
        game.Step();
        game.TapScreen();
        game.Seconds(1.8f);

        // map_1's first trap stands right of the centre line, 50 units on: steer 2 units right, into it.
        game.Drag(new Vector2(210, 0), 0.25f);
        var player = game.Player!;
        game.Seconds(0.2f);
        // Confirms that the drag gave its 2 units before the long wait, so a steering error is not
        // mistaken for a missing trap.
        Assert.InRange(player.Node.Position.X, 1.8f, 2.2f);
        Assert.True(game.StepUntil(() => player.curState == Player.State.Die, 10f), "the character never met the trap");
        // The character dies short of the trap's own position at 50, as the two touch before their
        // centres meet.
        Assert.InRange(player.Node.Position.Z, 45f, 50f);

        // StepUntil stopped on the frame of the death, so these waits count from there: no screen
        // at 1.95 seconds, the screen at 2.05.
        game.Seconds(1.95f);
        Assert.Equal(0f, game.Control.AutoMoveSp!.Speed);
        Assert.Null(ResultView.Instance);
        game.Seconds(0.1f);
        var result = ResultControl.Instance!;
        // State 2 is the failure screen; the win test below finds 1.
        Assert.Equal(2, result.state);
        Assert.True(result.ReliveBotton!.ActiveInHierarchy);
        // The result screen ignores presses at first. The keyboard test finds it still closed to
        // them half a second after it appears and open after a full second, so a tap sent at once
        // would be lost.
        game.Seconds(1);

        var follower = game.Control.AutoMoveSp!;
        var at = follower.Position;
        var score = game.Control.Score;
        game.Tap(result.ReliveBotton);
        Assert.Null(ResultView.Instance);
        // Reliving moves the follower 5 units ahead, give or take half a unit, and the run resumes
        // beyond the spot where it died: from 47 it would go on at about 52. The score is kept,
        // unlike on a retry.
        Assert.Equal(at + 5f, follower.Position, 0.5f);
        Assert.Equal(Player.State.Run, player.curState);
        Assert.True(ViewManager.IsViewOpened(ViewType.RankView));
        Assert.Equal(score, game.Control.Score);

        // The run goes on with its steering: back to the centre line, then into the second trap at 80.
        game.Drag(new Vector2(-210, 0), 0.25f);
        game.Seconds(0.2f);
        Assert.InRange(player.Node.Position.X, -0.3f, 0.3f);
        game.Drag(new Vector2(210, 0), 0.25f);
        Assert.True(game.StepUntil(() => player.curState == Player.State.Die, 10f), "the relived run never met the second trap");
        // Two seconds until the screen appears and one more until it takes presses.
        game.Seconds(3);

        game.Tap(GameWorld.Find(ResultView.Instance!, "ButtonBar/Fail/Retry"));
        Assert.Null(ResultView.Instance);
        Assert.Equal(Player.State.OpenIdle, player.curState);
        Assert.Equal(0f, game.Control.Score);
        // Only the place on the ground has to be the start; the height is left out of the
        // comparison.
        Assert.Equal(Vector3.Zero, player.Node.Position with { Y = 0 });
        game.Seconds(1);
        Assert.NotNull(game.Menu);
        // Neither the relive nor the retry cost vitality. It drops to 48 only when the next tap
        // starts a new run.
        Assert.Equal(49, PlayerPrefsManager.userData.vitality);

        // The reloaded course plays again from its start.
        game.TapScreen();
        // Longer than the 1.8 seconds before a run begins, so the state is Run and no longer
        // ReadyGO.
        game.Seconds(2.5f);
        Assert.Equal(Player.State.Run, player.curState);
        Assert.Equal(48, PlayerPrefsManager.userData.vitality);
    }

    [Fact]
    public void A_win_shows_success_after_half_a_second_and_next_level_unlocks_awards_gold_and_loads_level_2()
    {
        using var game = GameWorld.Boot();
        game.Step();
        var player = game.WinMap1();
        Assert.True(game.Control.IsWin());
        Assert.True(player.IsMaxThickening());
        // The screen is still absent after 0.45 seconds and present after 0.55.
        game.Seconds(0.45f);
        Assert.Null(ResultView.Instance);
        game.Seconds(0.1f);
        Assert.Equal(1, ResultControl.Instance!.state);
        // The screen shows the score cut to a whole number, not rounded: 37.8 would read as 37.
        Assert.Equal($"积分:{(int)game.Control.Score}", ResultView.Instance!.scoreText!.Value);
        game.Seconds(1);

        // Read before the tap, as the award is checked as a difference. The config counts levels
        // from 1 while UnlockRankLevel counts from 0, so winning config level 1 leaves
        // UnlockRankLevel at 1, the index of map_2.
        var gold = PlayerPrefsManager.userData.Gold;
        var levelGold = CfgManager.GetCfg<LevelCfg>(1)!.gold;
        game.Tap(GameWorld.Find(ResultView.Instance!, "ButtonBar/Success/Next"));
        Assert.Null(ResultView.Instance);
        Assert.Equal(1, PlayerPrefsManager.userData.UnlockRankLevel);
        Assert.Equal(gold + levelGold, PlayerPrefsManager.userData.Gold);
        Assert.Equal("map_2", game.Control.Node.Name);
        Assert.Equal(Player.State.OpenIdle, player.curState);
        game.Seconds(1);
        Assert.NotNull(game.Menu);
        // Read back from the store on disk, so the award has been saved without leaving the game.
        Assert.Equal(gold + levelGold, game.StoredProfile()!.Gold);
    }

    [Fact]
    public void Level_1_played_with_no_input_after_the_tap_is_won()
    {
        using var game = GameWorld.Boot();
        game.Step();
        game.TapScreen();
        var player = game.Player!;

        // Stops on a death as well as on a victory, so a lost run fails at once on the next line
        // and does not use up the 40 seconds.
        Assert.True(game.StepUntil(() => player.curState is Player.State.Victory or Player.State.Die, 40f), $"the run stopped in {player.curState}");
        Assert.Equal(Player.State.Victory, player.curState);
        var doors = game.Control.Node.GetChildByName("ScoreDoorsRoot")!;
        // The run has to get at least to within 2 units of the second score door.
        Assert.True(player.Node.Position.Z > doors.GetChild(1).Position.Z - 2f, $"the run ended at {player.Node.Position.Z:0.0}");

        // The centre line alone grows the character to full size late and wins: the first level cannot be lost.
        Assert.True(player.IsMaxThickening());
        Assert.True(game.Control.IsWin(), $"a tap alone scored {game.Control.Score} of {CfgManager.GetCfg<LevelCfg>(1)!.score}");
    }

    [Fact]
    public void The_keyboard_alone_starts_a_run_steers_it_into_a_trap_and_retries()
    {
        using var game = GameWorld.Boot();
        game.Step();
        game.Key(Key.Space);
        Assert.Equal(49, PlayerPrefsManager.userData.vitality);
        game.Seconds(1.8f);
        var player = game.Player!;
        Assert.Equal(Player.State.Run, player.curState);

        // Held as long as a full drag: the same 2 units to the right, into map_1's first trap.
        game.World.Input.SetKey(Key.Right, true);
        game.Seconds(0.2f);
        game.World.Input.SetKey(Key.Right, false);
        // Lets the sideways move finish after the key is up. The range below is wider than the one
        // for the drag, 1.5 to 2.5 against 1.8 to 2.2.
        game.Seconds(0.2f);
        Assert.InRange(player.Node.Position.X, 1.5f, 2.5f);
        Assert.True(game.StepUntil(() => player.curState == Player.State.Die, 10f), "the character never met the trap");

        // Half a second after the screen appears, so the first Enter does nothing; the second,
        // half a second later, retries.
        game.Seconds(2.5f);
        game.Key(Key.Enter);
        Assert.NotNull(ResultView.Instance); // the press gate is still closed
        game.Seconds(0.5f);
        game.Key(Key.Enter);
        Assert.Null(ResultView.Instance);
        Assert.Equal(Player.State.OpenIdle, player.curState);
        game.Seconds(1);
        game.Key(Key.Enter);
        // On the menu Enter starts a run just as Space did, and takes the second vitality.
        Assert.Equal(48, PlayerPrefsManager.userData.vitality);
    }

    [Fact]
    public void A_fruit_counts_once_while_it_punches_and_the_character_grows_into_it()
    {
        using var game = GameWorld.Boot();
        game.Step();
        game.TapScreen();
        var fruits = game.Control.Node.GetChildByName("FruitsRoot")!.Children.Select(f => f.GetComponent<Fruits>()!).ToArray();
        // The two fruits are picked by their exact place along the course, 28 and 43. Both are met
        // without steering, so moving them in map_1 breaks this test.
        var first = fruits.First(f => f.Node.Position.Z == 28f);
        var second = fruits.First(f => f.Node.Position.Z == 43f);
        var player = game.Player!;

        Assert.True(game.StepUntil(() => game.Control.Score > 0f, 10f));
        // The fruit is still punching during this half second; if the contact counted again, the
        // score would exceed one fruit's worth.
        game.Seconds(0.5f);
        Assert.Equal(first.Score, game.Control.Score);
        Assert.Equal(1f + first.Thickening, player.CurThickening, 3);

        // At 50 the character is well past the second fruit at 43, so the total must be exactly
        // the two scores.
        Assert.True(game.StepUntil(() => player.Node.Position.Z > 50f, 5f));
        Assert.Equal(first.Score + second.Score, game.Control.Score);
    }
}
