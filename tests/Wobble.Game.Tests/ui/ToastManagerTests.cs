/*
 * Counts frames to check how long toasts last and how they stack, and what happens when no manager
 * is left. Both tests build a ToastCanvas and step the world once before they go on. ToastManager
 * is reached through static calls, as in the game.
 */
using Wobble.Engine;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

public sealed class ToastManagerTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Toasts_stack_in_the_container_and_each_goes_two_seconds_after_it_came()
    {
        var world = new World();
        var toasts = new ToastCanvas(world);
        world.Step(Frame);
        Assert.Same(toasts.Manager, ToastManager.instance);

        // A toast lives 2 s, or 120 frames. "first" is 61 frames old when both are compared, 118
        // after 57 more and 121 after another 3, when it is gone. "second" came 60 frames later
        // and passes the same ages in turn. Checking at 118 and 121 leaves room for rounding.
        ToastManager.ShowToast("first");
        Steps(world, 60);
        ToastManager.ShowToast("second");
        world.Step(Frame);
        Assert.Equal(["first", "second"], toasts.Texts());

        // The layout places the later toast below the earlier one.
        var container = toasts.Container.Node;
        Assert.True(container.GetChild(1).Position.Y < container.GetChild(0).Position.Y);
        Assert.False(toasts.Manager.tipsGo!.ActiveSelf);

        // 2 s after each, within a frame.
        Steps(world, 57);
        Assert.Equal(["first", "second"], toasts.Texts());
        Steps(world, 3);
        Assert.Equal(["second"], toasts.Texts());
        Steps(world, 57);
        Assert.Equal(["second"], toasts.Texts());
        Steps(world, 3);
        Assert.Empty(toasts.Texts());
        // Expired toasts are removed from the container, not just hidden.
        Assert.Equal(0, container.ChildCount);
    }

    [Fact]
    public void Without_a_toast_manager_a_toast_is_only_logged()
    {
        var world = new World();
        var toasts = new ToastCanvas(world);
        world.Step(Frame);
        // The step after Destroy lets the removal take effect before the toast is asked for.
        toasts.Manager.Node.Destroy();
        world.Step(Frame);
        using var log = Log.Capture();
        ToastManager.ShowToast("体力不足，请等待恢复");
        Assert.True(log.Contains(LogLevel.Info, "体力不足，请等待恢复"));
        Assert.True(log.Contains(LogLevel.Warning, "No toast manager"));
    }

    private static void Steps(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }
}
