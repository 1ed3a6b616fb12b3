/*
 * Checks the twenty written courses in three ways. Each is opened in the viewer scene, stepped,
 * and measured along its SplinePath; the course tool is run inside this process and its output
 * compared with the committed content; and the templates are compared with one another for shape
 * and number of traps. The tool test swaps Console.Out, which the whole process shares, and must
 * put it back.
 */
using System.Numerics;
using System.Reflection;
using Wobble.Engine;
using Wobble.Game.Config;
using Wobble.Game.Core;
using Wobble.Game.Level;

namespace Wobble.Game.Tests.level;

/// <summary>The shipped courses, each loaded through the course viewer scene with the shipped tables.</summary>
[Collection(ProcessWide.Name)]
public sealed class CourseContentTests
{
    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, 20)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_shipped_course_loads_cleanly_and_holds_what_the_tables_assume(int level)
    {
        using var shipped = new ShippedCourse(level);
        // Capture starts before Open, so a warning or error raised while loading counts as well as
        // one from the 90 frames that follow.
        using var log = Log.Capture();
        shipped.Open();
        shipped.Sandbox.Step(90);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);

        var control = RankControl.Instance!;
        var course = control.Node;
        var row = CfgManager.GetCfg<LevelCfg>(level)!;
        Assert.Equal(row.map, course.Name);
        var root = RankRoot.Instance!;
        // Twenty different fog colours are required first, so that the colour matched next can
        // belong to this level alone.
        Assert.Equal(20, root.FogColorDiy.Values.Distinct().Count());
        Assert.Equal(root.FogColorDiy[level], RenderSettings.FogColor);
        Assert.Equal(root.SkyboxExposureDiy[level], RenderSettings.Skybox!.GetFloat("_Exposure"));

        // Cameras, followers and the tables of the controller.
        // The finish, the run (far), the victory, the run and the menu's cameras.
        Assert.Equal(5, control.CVC.Length);
        Assert.All(control.CVC, c => Assert.Same(control.player!.Node, c.Follow));
        var path = control.AutoMoveSp!.Path!;
        Assert.Same(path, course.Find("AutoMoveAhead")!.GetComponent<PathFollower>()!.Path);
        Assert.Equal(6, control.AwardTrapMaterial.Length);
        Assert.Equal(10, control.ScoreDoorNumObject.Length);

        // The level's doors side by side with their signs and multiples; rows of award traps, all in path order.
        var doors = course.GetChildByName("ScoreDoorsRoot")!;
        Assert.InRange(doors.ChildCount, 2, 4);
        Assert.Equal(row.thirdMultiple.Select(m => (float)m), doors.Children.Select(d => d.GetComponent<ScoreDoors>()!.Multiple));
        Assert.All(doors.Children, d => Assert.Equal(TagData.ScoreDoorsTag, d.Tag));
        var awards = course.GetChildByName("ScoreTrapsRoot")!;
        Assert.InRange(awards.ChildCount, 4, 12);
        Assert.Equal(awards.ChildCount, control.AwardTraps.Count);
        Assert.All(awards.Children, a => Assert.True(a.ChildCount >= 7 && a.GetChildByName("Trap11") is not null && a.GetComponent<Animator>()!.HasState("Crush")));

        // Along the path: road under every point, then the finish point, the award traps and the doors.
        var along = (Node n) => Along(path, n.Position);
        // A point is tested at each 2 units of path. The ray starts 1 above it and runs 2 down, so
        // the road must lie within 1 unit above or below; the mask lets only the road layer
        // answer.
        for (var d = 0f; d <= path.Length; d += 2f)
        {
            var p = path.EvaluatePosition(d);
            Assert.True(Physics.Raycast(p + new Vector3(0, 1, 0), -Vector3.UnitY, 2f, 1 << TagData.RoadLayer, out _), $"no road at {d:0} of {path.Length:0}");
        }

        var finish = course.GetChildByName("FinishPoint")!;
        Assert.Equal(TagData.FinishPointTag, finish.Tag);
        Assert.True(finish.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(along(finish) < awards.Children.Min(along));
        Assert.True(awards.Children.Max(along) < doors.Children.Min(along));

        // Enough growing fruit within steering reach before the finish to reach full thickness.
        var fruits = course.GetChildByName("FruitsRoot")!.Children.Select(f => f.GetComponent<Fruits>()!).ToList();
        // Counts fruit that thickens, lies before the finish and is at most 2.5 units to the side
        // of the path. Shrinking fruit has a negative value and is left out, not subtracted.
        var reachable = fruits.Where(f => f.Thickening > 0 && along(f.Node) < along(finish) && Aside(path, f.Node.Position) <= 2.5f).Sum(f => f.Thickening);
        Assert.True(reachable >= 1f, $"only {reachable} of growing fruit can be reached");
        Assert.NotEmpty(course.GetChildByName("TrapsRoot")!.Children);
    }

    [Fact]
    public void The_course_tool_still_writes_the_committed_courses_and_objects()
    {
        var output = Path.Combine(Path.GetTempPath(), "wobble-courses-" + Guid.NewGuid().ToString("N"));
        // The writer is kept so that finally can restore it even when the tool throws; otherwise
        // later tests in the process would print to nowhere.
        var writer = Console.Out;
        try
        {
            Console.SetOut(TextWriter.Null);
            Assembly.Load("Wobble.CourseGen").EntryPoint!.Invoke(null, [new[] { output }]);
            Console.SetOut(writer);
            var files = Directory.GetFiles(output, "*", SearchOption.AllDirectories);
            // Without a minimum number of files, a tool that wrote nothing would pass, as the loop
            // below would have nothing to compare.
            Assert.True(files.Length > 60);
            foreach (var file in files)
            {
                var name = Path.GetRelativePath(output, file);
                var kept = Path.Combine(Resources.ContentRoot, name);
                Assert.True(File.Exists(kept), $"{name} is not committed: run tools/Wobble.CourseGen");
                Assert.True(File.ReadAllText(kept) == File.ReadAllText(file), $"{name} differs from the course tool's output: run tools/Wobble.CourseGen");
            }
        }
        finally
        {
            Console.SetOut(writer);
            if (Directory.Exists(output))
            {
                Directory.Delete(output, recursive: true);
            }
        }
    }

    [Fact]
    public void The_courses_differ_and_grow_harder()
    {
        var courses = Enumerable.Range(1, 20).Select(n => Resources.Load<Template>($"RankPrefab/map_{n}")!).ToList();
        using var sandbox = new ServicesSandbox();
        var paths = new List<string>();
        var traps = new List<int>();
        foreach (var template in courses)
        {
            var node = template.Instantiate();
            var points = node.Find("Path")!.GetComponent<SplinePath>()!.Points;
            // Points are divided by the Z of the last point and rounded to two decimals, so only
            // the shape counts: X 4 on a path ending at 200 and X 8 on one ending at 400 both give
            // 0.02.
            paths.Add(string.Join(";", points.Select(p => $"{MathF.Round(p.X / points[^1].Z, 2)},{MathF.Round(p.Z / points[^1].Z, 2)}")));
            traps.Add(node.Find("TrapsRoot")!.ChildCount);
            node.Destroy();
        }

        Assert.True(paths.Distinct().Count() >= 12);
        // The last five courses together must hold more than twice as many traps as the first
        // five; single courses may break the rise.
        Assert.True(traps.Take(5).Sum() * 2 < traps.Skip(15).Sum(), string.Join(",", traps));
    }

    /// <summary>
    /// Finds how far along the path the point lies by sampling each half unit and keeping the
    /// nearest sample, so the answer is a multiple of 0.5. On a tie the earlier distance stays,
    /// because only a smaller gap replaces it.
    /// </summary>
    private static float Along(SplinePath path, Vector3 p)
    {
        var best = 0f;
        var gap = float.MaxValue;
        for (var d = 0f; d <= path.Length; d += 0.5f)
        {
            var g = Vector3.DistanceSquared(path.EvaluatePosition(d), p);
            if (g < gap)
            {
                (best, gap) = (d, g);
            }
        }

        return best;
    }

    /// <summary>
    /// Distance from the nearest path sample on the ground plane; height is left out, so a raised
    /// fruit is not counted as further aside.
    /// </summary>
    private static float Aside(SplinePath path, Vector3 p)
    {
        var at = path.EvaluatePosition(Along(path, p));
        return new Vector2(p.X - at.X, p.Z - at.Z).Length();
    }
}
