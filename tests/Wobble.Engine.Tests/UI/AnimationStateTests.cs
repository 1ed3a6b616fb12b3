/*
 * Pins down that a Complete handler may clear and refill the tracks while Update is still raising
 * completions.
 */
using Wobble.Engine.UI.Skeletal;

namespace Wobble.Engine.Tests.UI;

public sealed class AnimationStateTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("idle")]
    public void A_complete_handler_may_clear_the_tracks_and_play_something_else(string? next)
    {
        var data = new SkeletonData
        {
            Name = "hero",
            Animations = [new AnimationClip { Name = "intro", Length = 0.5f }, new AnimationClip { Name = "idle", Length = 1f }],
        };
        var state = new AnimationState(data);
        // Both tracks hold the 0.5 s clip, so the single 0.6 s update ends both; the count stays 1
        // only if clearing in the first handler call drops the second track's completion.
        state.SetAnimation(0, "intro", loop: false);
        state.SetAnimation(1, "intro", loop: false);
        var completed = 0;
        state.Complete += _ =>
        {
            completed++;
            state.ClearTracks();
            if (next is not null)
            {
                state.SetAnimation(0, next, loop: true);
            }
        };

        state.Update(0.6f);

        Assert.Equal(1, completed);
        Assert.Equal(next, state.Shown()?.AnimationName);
    }
}
