/*
 * Checks that the game's shared state belongs to the world it was made in: the RankRoot singleton,
 * event listeners, player data, the chosen SDK, the frame rate and scheduled jobs. The test fills
 * one world, then constructs a second, which becomes current and reads as untouched. Making the
 * first world current again brings its values back.
 */
using Wobble.Engine;
using Wobble.Game.App;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Progress;

namespace Wobble.Game.Tests.app;

public sealed class OneGamePerWorldTests
{
    [Fact]
    public void A_new_world_is_a_fresh_game_and_the_first_keeps_its_own()
    {
        var first = new World();
        var root = new Node(first, "RankRoot").AddComponent<RankRoot>();
        var jobRuns = 0;
        var firstJob = ScheduleHelper.Schedule(() => jobRuns++, 0.1f, ScheduleHelper.Repeatforever, 0f);
        ListenerManager.Add(GEventType.GoldChange, _ => { });
        PlayerPrefsManager.userData.Diamond = 7;
        Platform.Init(null);
        Application.TargetFrameRate = 60;

        var second = new World();

        Assert.Null(RankRoot.Instance);
        Assert.False(ListenerManager.HasEntry(GEventType.GoldChange));
        Assert.Equal(0, PlayerPrefsManager.userData.Diamond);
        Assert.Null(Platform.commonSDK);
        Assert.Equal(-1, Application.TargetFrameRate);
        // Equal ids show that the second world numbers its jobs from the same start, instead of
        // continuing the first world's count.
        Assert.Equal(firstJob, ScheduleHelper.Schedule(null, 1f, 1, 0f));

        // The first game, stepped and made current again, has everything it had.
        new Node(first, "Scheduler").AddComponent<ScheduleHelper>();
        first.Step(1f / 60f);
        first.Step(1f / 60f);
        World.Current = first;
        Assert.Same(root, RankRoot.Instance);
        Assert.True(ListenerManager.HasEntry(GEventType.GoldChange));
        Assert.Equal(7, PlayerPrefsManager.userData.Diamond);
        Assert.NotNull(Platform.commonSDK);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.True(jobRuns > 0);

        // A singleton destroyed in its game reads as none there.
        root.Node.Destroy();
        first.Step(1f / 60f);
        Assert.Null(RankRoot.Instance);
        // Keeps the second world reachable up to here, so it cannot be collected while the first
        // is checked.
        GC.KeepAlive(second);
    }
}
