using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Config;
using Wobble.Game.Level;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

/// <summary>The in-run view from its template: arming the run, the target, the filling score line.</summary>
public sealed class RankViewTests : IDisposable
{
    private readonly GameWorld _game = GameWorld.Screens();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Opening_arms_the_steering_leaves_the_runs_phase_and_shows_the_target_of_the_levels_row()
    {
        var drag = DoDragView.Instance!;
        (drag.Offx, drag.OffRotation, drag.OnDrop) = (1.5f, 20f, true);
        _game.Control.Enter(RunPhase.Reveal);

        var view = Open();

        Assert.Equal((0f, 0f, false), (drag.Offx, drag.OffRotation, drag.OnDrop));
        // The phase is the run's own: only its transitions change it.
        Assert.Equal(RunPhase.Reveal, _game.Control.Run.Phase);
        var target = CfgManager.GetCfg<LevelCfg>(1)!.score;
        Assert.Equal(target, view.ScoreTargetNum);
        Assert.Equal($"通关要求:{target}", view.ScoreTarget!.Value);

        // The content drops in from above and rests 5 above its place (210 reference units below the top).
        Assert.True(view.Root!.Position.Y > 960f - 105f + 100f);
        _game.Seconds(1.1f);
        Assert.Equal(960f - 105f + 5f, view.Root.Position.Y, 1);
    }

    [Fact]
    public void The_line_closes_a_fifth_of_the_gap_each_frame_and_the_highlight_keeps_its_density()
    {
        var view = Open();
        _game.Step(3);
        Assert.Equal(0f, view.ScoreLine!.FillAmount);
        Assert.Equal("0", view.CurScore!.Value);

        // Half the target aims the line at 0.5: the first frame gives 0.5 / 5 = 0.1, the second
        // 0.1 + 0.4 / 5 = 0.18.
        _game.SetScore(view.ScoreTargetNum / 2f);
        var fills = new List<float>();
        for (var i = 0; i < 2; i++)
        {
            _game.Step();
            fills.Add(view.ScoreLine.FillAmount);
        }

        Assert.Equal([0.1f, 0.18f], fills.Select(f => MathF.Round(f, 4)));
        var top = view.ScoreLineTop!;
        // The highlight is as wide as the filled part of 450, here 81, and shows the same share of
        // its texture, so the picture is cut off and not squeezed.
        Assert.Equal(0.18f * 450f, top.RectTransform.SizeDelta.X, 3);
        Assert.Equal(40f, top.RectTransform.SizeDelta.Y);
        Assert.Equal(0.18f, top.UvRect.Width, 4);

        // Above the target the line fills towards 1 and never beyond; the shine keeps scrolling.
        _game.SetScore(view.ScoreTargetNum * 3f);
        var uv = top.UvRect.X;
        // Each frame leaves 0.8 of the gap, so after 200 frames practically none remains, while
        // the texture has moved by 200 * 0.0015 = 0.3.
        _game.Step(200);
        Assert.InRange(view.ScoreLine.FillAmount, 0.9999f, 1f);
        Assert.Equal(450f, top.RectTransform.SizeDelta.X, 1);
        Assert.Equal(1f, top.UvRect.Width, 3);
        Assert.Equal(uv - (200 * 0.0015f), top.UvRect.X, 3);
        Assert.Equal((view.ScoreTargetNum * 3f).ToString(System.Globalization.CultureInfo.InvariantCulture), view.CurScore.Value);
    }

    private RankView Open()
    {
        // The menu is closed first, so that the two views are not open together.
        ViewManager.CloseView(ViewType.MainView, bClenaUp: true, bSortView: true);
        ViewManager.OpenView(ViewType.RankView);
        _game.Step();
        return GameWorld.View<RankView>(ViewType.RankView)!;
    }
}
