using Wobble.Engine;
using Wobble.Game.Core;

namespace Wobble.Game.Level;

/// <summary>
/// The course viewer scene's director: loads the level of the scene argument "level" (from 1)
/// and holds the stand-in character on the course's path, at the start or, with "course-end",
/// before the finish zone, so the run camera shows the course as a player meets it. The profile
/// is never saved.
/// </summary>
public class CourseViewer : Component
{
    /// <summary>How far before the finish point the character stands for the finish-zone view.</summary>
    public float EndViewBeforeFinish = 8f;

    private bool _placed;

    protected override void Start()
    {
        var maxLevel = RankRoot.Instance?.MaxRankLevel + 1 ?? 1;
        var level = SceneArguments.GetInt("level") ?? 1;
        if (level < 1 || level > maxLevel)
        {
            Log.Warning(maxLevel > Levels.LastComposedIndex
                ? $"There is no level {level} (levels run from 1 on); showing level 1."
                : $"There is no level {level} (levels run from 1 to {maxLevel}); showing level 1.");
            level = 1;
        }

        if (RankControl.Instance is not { } control)
        {
            Log.Error("The course viewer needs a course under the level root to load from.");
            return;
        }

        control.LoadRank(level - 1);
    }

    protected override void Update()
    {
        if (RankControl.Instance is not { AutoMoveSp: { } follower } control || control.player is not { IsAlive: true } player)
        {
            return;
        }

        if (!_placed)
        {
            _placed = true;
            if (SceneArguments.Has("course-end") && control.Node.GetChildByName("FinishPoint") is { } finish)
            {
                // Walk the path to the sample nearest the finish point, then step back.
                var best = 0f;
                var bestDistance = float.MaxValue;
                for (var d = 0f; d <= follower.PathLength; d += 1f)
                {
                    follower.Position = d;
                    var gap = System.Numerics.Vector3.Distance(follower.Node.Position, finish.Position);
                    if (gap < bestDistance)
                    {
                        (best, bestDistance) = (d, gap);
                    }
                }

                follower.Position = MathF.Max(0f, best - EndViewBeforeFinish);
            }

            // As a run begins: the run camera, and the menu's floor fading away from the road.
            control.BeginChangeCVC();
        }

        player.Node.Position = follower.Node.Position;
        player.Node.Rotation = follower.Node.Rotation;
    }
}
