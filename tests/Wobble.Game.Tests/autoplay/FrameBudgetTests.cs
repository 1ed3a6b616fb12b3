using Wobble.Game.Autoplay;

namespace Wobble.Game.Tests.Autoplay;

public sealed class FrameBudgetTests
{
    // A loaded machine delays the odd frame: one 60 ms frame in a long session passes; one far
    // beyond any budget, or slow frames more often than one in a thousand, fail.
    [Theory]
    [InlineData(60_000, 1, 90_000, null)]
    [InlineData(250_000, 5, 5_000, null)]
    [InlineData(250_001, 1, 90_000, "a frame took 250001 us of logic (limit 250000)")]
    [InlineData(70_000, 6, 5_000, "6 of 5000 frames took more than 50000 us of logic (limit one in 1000)")]
    [InlineData(70_000, 1, 300, "1 of 300 frames")]
    [InlineData(49_000, 0, 0, null)]
    public void The_soak_fails_a_frame_far_over_budget_or_slow_frames_more_than_one_in_a_thousand(double maxUs, int slow, int frames, string? problem)
    {
        var found = FrameBudget.Problem(maxUs, slow, frames);
        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.NotNull(found);
            Assert.StartsWith(problem, found, StringComparison.Ordinal);
        }
    }
}
