/*
 * Tests how RunObserver, shown the world once a frame, turns player states, score and time into
 * runs, stalls and waits for vitality. Five tests use a BotCourse and set Player.curState by hand,
 * so the number of frames stepped in each state fixes the result expected. The other two boot the
 * real game through GameWorld and play it by taps or with the AutoPlayer. Where a run may still be
 * open at the end, the test calls Finish before it reads Runs.
 */
using Wobble.Engine;
using Wobble.Game.Autoplay;
using Wobble.Game.Config;
using Wobble.Game.Level;
using Wobble.Game.Progress;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Autoplay;

public sealed class RunObserverTests
{
    [Fact]
    public void ARunIsTimedFromRunToItsEndAndARelivedDeathStaysOneRun()
    {
        using var course = new BotCourse();

        // The profile belongs to the course's world.
        PlayerPrefsManager.userData = new UserData { CurRankLevel = 2 };
        var award = course.Award(0, 30, 1, 5);
        course.Award(0, 32, 1, 5);
        course.Door(-1.5f, 60, 1.4f, 2);
        course.Door(1.5f, 60, 1.4f, 6);
        course.Game.Enabled = false;
        var observer = new RunObserver();
        var player = course.Player;

        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                course.World.Step(BotCourse.Frame);
                ((IHostService)observer).AfterFrame(course.World);
            }
        }

        player.curState = Player.State.ReadyGO;
        Frames(10);
        player.curState = Player.State.Run;
        Frames(60);
        var fruit = course.Control.AddScore(10);
        // Full thickness lasts for one frame. FullAt must give the position after that frame, and
        // the 1.2 set afterwards must not lower the thickness reported.
        player.CurThickening = player.MaxThickening;
        Frames(1);
        var fullAt = course.Follower.Position;
        player.CurThickening = 1.2f;
        Frames(59);
        player.curState = Player.State.Die;
        Frames(30);
        player.curState = Player.State.Run;
        // Hiding the award's first child is what counts as crushing it. The 20 points come in the
        // same frame, so they belong to BlockScore, while the earlier 10, with no block gone,
        // belong to FruitScore. AddScore returns the running total, hence the subtraction below.
        award.Node.GetChild(0).SetActive(false);
        var carried = course.Control.AddScore(20);
        Frames(30);
        // At x 1.4 the character stands before the door at 1.5, which multiplies by 6, and not the
        // one at -1.5.
        player.Node.Position = new System.Numerics.Vector3(1.4f, 0, 59);
        player.curState = Player.State.Victory;
        course.Control.MultiplyScore(6);
        Frames(5);

        var run = Assert.Single(observer.Runs);
        // CurRankLevel 2 means that level 3 is being played.
        Assert.Equal(3, run.Level);
        Assert.Equal(CfgManager.GetCfg<LevelCfg>(3)!.score, run.Target);
        // Reaching the Victory state does not by itself make the run a win.
        Assert.Equal("fail", run.Outcome);
        Assert.Equal(1, run.Relives);
        Assert.Equal(player.MaxThickening, run.Thickness);
        Assert.Equal(1, run.Crushed);
        Assert.Equal(6f, run.Door);
        // 60 + 1 + 59 frames of Run, 30 of Die and 30 more of Run are 180, or 3.0 s at 60 a
        // second. Time spent dead counts; the 10 frames of ReadyGO do not.
        Assert.Equal(3.0, run.Seconds, 2);

        // Where full size came, and the score split into fruit, blocks and what the door added.
        Assert.Equal(fullAt, run.FullAt);
        Assert.Equal(fruit, run.FruitScore, 3);
        Assert.Equal(carried - fruit, run.BlockScore, 3);
        Assert.Equal(carried, run.ScoreBeforeDoor, 3);
        Assert.Equal(carried * 6, run.Score, 3);
    }

    [Fact]
    public void A_run_whose_ready_go_the_observer_never_saw_is_still_counted()
    {
        // A start in the first frames: the course was built in the frame of the tap, and the
        // character was already running when the observer first saw it.
        using var course = new BotCourse();
        course.Game.Enabled = false;
        var observer = new RunObserver();
        var player = course.Player;
        player.curState = Player.State.Run;
        for (var i = 0; i < 60; i++)
        {
            course.World.Step(BotCourse.Frame);
            ((IHostService)observer).AfterFrame(course.World);
        }

        player.curState = Player.State.Die;
        course.World.Step(BotCourse.Frame);
        ((IHostService)observer).AfterFrame(course.World);

        // Finish was not called: one observed frame of Die is enough for the run to be listed as a
        // death.
        var run = Assert.Single(observer.Runs);
        Assert.Equal("death", run.Outcome);
    }

    /// <summary>A run left for the menu and one the session ended in the middle keep the score and time they reached.</summary>
    [Theory]
    [InlineData(Player.State.OpenIdle, "left")]
    [InlineData(null, "unfinished")]
    public void ARunThatStopsWithoutAnOutcomeKeepsItsScoreAndTime(Player.State? then, string outcome)
    {
        using var course = new BotCourse();
        var observer = new RunObserver();
        void Frames(int n) => Step(course, observer, n);
        StartRun(course, observer);
        // The Run frame in StartRun opens the run and adds no time, so 119 + 1 further frames make
        // the 120 expected below. The score goes in before the last of them because the observer
        // learns of it when it next looks. The 30 frames of OpenIdle must add nothing.
        Frames(119);
        course.Control.AddScore(42);
        Frames(1);
        if (then is { } state)
        {
            course.Player.curState = state;
            Frames(30);
        }

        observer.Finish();

        var run = Assert.Single(observer.Runs);
        Assert.Equal(outcome, run.Outcome);
        Assert.Equal(42f, run.Score);
        Assert.Equal(120 * BotCourse.Frame, run.Seconds, 2);
    }

    [Fact]
    public void ADeathLeftOnTheResultScreenIsADeathAndAStillGameIsAStall()
    {
        using var course = new BotCourse();
        course.Follower.Speed = 0;
        var observer = new RunObserver();
        void Frames(int n) => Step(course, observer, n);
        StartRun(course, observer);
        course.Player.curState = Player.State.Die;
        // 61 s at 60 frames a second, which has to outlast RunObserver.StallSeconds.
        Frames(60 * 61);
        observer.Finish();

        Assert.Equal("death", Assert.Single(observer.Runs).Outcome);
        Assert.Equal(Player.State.Die.ToString(), Assert.Single(observer.Stalls).State);
    }

    [Fact]
    public void AGameTimeThatIsNotANumberDoesNotBlindTheStallWatch()
    {
        using var course = new BotCourse();
        course.Follower.Speed = 0;
        var observer = new RunObserver();
        StartRun(course, observer);
        // Set after StartRun, so the run is already open when game time breaks.
        course.World.Clock.TimeScale = float.NaN;
        Step(course, observer, 60 * 61);
        observer.Finish();

        // The clock stands still rather than turning to NaN; the watch counts real time meanwhile.
        Assert.Equal(0f, course.World.Clock.DeltaTime);
        Assert.True(double.IsFinite(course.World.Clock.TimeSinceStart));
        var stall = Assert.Single(observer.Stalls);
        Assert.True(double.IsFinite(stall.AtSeconds));
        Assert.True(double.IsFinite(Assert.Single(observer.Runs).Seconds));
    }

    /// <summary>The real game: a run paused and left through the pause panel's menu button is "left", with the score it had.</summary>
    [Fact]
    public void A_run_left_through_the_pause_panel_is_left_with_its_score_and_time()
    {
        using var game = GameWorld.Boot();
        var observer = new RunObserver();
        // The observer rides along as a component because helpers such as Seconds step many frames
        // in one call, leaving the test no place to call Observe between them.
        new Node("Observer").AddComponent<ObserveEachFrame>().Observer = observer;
        game.Step();
        game.TapScreen();
        game.Seconds(4f);
        game.Control.AddScore(30);
        // Read back rather than taken as 30, since real play may have scored already.
        var score = game.Control.Score;
        game.Key(Key.Escape);
        Assert.True(PlayerPause.Instance!.IsPaused);
        game.Tap(((PauseView)ViewManager.GetView(ViewType.PauseView)!).menuButton!.Node);
        game.Seconds(1f);
        observer.Finish();

        Assert.NotNull(MainView.Instance);
        var run = Assert.Single(observer.Runs);
        Assert.Equal("left", run.Outcome);
        Assert.Equal(score, run.Score);
        // The 4 s played include whatever came before the run opened, so they are its upper limit;
        // the second after leaving must not count.
        Assert.InRange(run.Seconds, 1.0, 4.0);
    }

    [Fact]
    public void Out_of_vitality_the_bot_waits_on_the_menu_without_a_toast_or_a_stall_and_plays_once_a_point_comes()
    {
        using var game = GameWorld.Boot();
        Prefs.SetString(PlayerPrefsManager.userDataKey, """{"markDay":14,"isFirstLogin":false,"vitality":0,"lastGetVitalityTime":"2026-03-14 09:30:00"}""");
        using var log = Log.Capture();
        var bot = new AutoPlayer(1f, seed: 3);
        var observer = new RunObserver();
        // The bot has to act before the step that uses its input, and the observer looks at the
        // result.
        void Play(float seconds)
        {
            for (var i = 0; i < (int)(seconds * 60f); i++)
            {
                ((IHostService)bot).BeforeFrame(game.World);
                game.Step();
                observer.Observe(game.World);
            }
        }

        // Three stall spans of game time within the first minute of the clock: no point comes.
        Play(3 * (float)RunObserver.StallSeconds + 5f);
        Assert.Equal(0, PlayerPrefsManager.userData.vitality);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(MainView.NoVitalityToast, StringComparison.Ordinal));
        Assert.Empty(observer.Stalls);
        Assert.Empty(observer.Runs);
        var wait = Assert.Single(observer.VitalityWaits);
        Assert.Equal(1, wait.Level);

        // A minute on the clock brings a point, and the bot spends it on a run.
        game.Now = game.Now.AddMinutes(1);
        Play(5f);
        Assert.Single(observer.Runs);
        wait = Assert.Single(observer.VitalityWaits);
        // Still the same wait, now ended by the run. The first Play lasted three spans and 5 s, so
        // the upper bound leaves the bot 2 s to start once the point has come.
        Assert.InRange(wait.Seconds, 3 * RunObserver.StallSeconds, (3 * RunObserver.StallSeconds) + 7);
    }

    private sealed class ObserveEachFrame : Component
    {
        /// <summary>
        /// Null until the test assigns it after AddComponent returns, so LateUpdate has to allow
        /// for null.
        /// </summary>
        public RunObserver? Observer;

        protected override void LateUpdate() => Observer?.Observe(World);
    }

    /// <summary>ReadyGO for a frame, then Run for a frame: the observer has opened a run.</summary>
    private static void StartRun(BotCourse course, RunObserver observer)
    {
        course.Player.curState = Player.State.ReadyGO;
        Step(course, observer, 1);
        course.Player.curState = Player.State.Run;
        Step(course, observer, 1);
    }

    private static void Step(BotCourse course, RunObserver observer, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            course.World.Step(BotCourse.Frame);
            observer.Observe(course.World);
        }
    }
}
