using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Level;

namespace Wobble.Game.Tests.level;

/// <summary>
/// On every shipped course, each camera of the course sees the character: the line from where the
/// camera wants to be to the point it aims at on the character crosses nothing of the finish zone
/// (gate, door panels and frame, award blocks still standing), and no camera stands inside anything
/// drawn on the course (traps and islands too), all along the run, through the finish zone at both
/// sizes of the character and at the doors. The composed courses of levels 21 to 120 too.
/// </summary>
public sealed class CameraSightTests
{
    private const float Step = 1.5f;

    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, 120)];

    /// <summary>
    /// The run picture is the character and the road ahead: the character stands in the lower part
    /// of the frame, the road a few units behind it is already below the frame's edge (no empty
    /// band of road behind it), and the road well ahead is in the picture.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(20)]
    public void The_run_picture_is_the_character_and_the_road_ahead(int level)
    {
        using var game = GameWorld.Boot();
        game.Step(5);
        game.Control.LoadRank(level - 1);
        game.Step(60);
        game.TapScreen();
        game.Seconds(4f);
        var control = game.Control;
        var player = game.Player!;
        Assert.Equal(Player.State.Run, player.curState);
        var camera = Assert.IsType<Camera>(game.World.FindMainCamera());
        var (w, h) = (game.World.ScreenWidth, game.World.ScreenHeight);
        var at = player.Node.Position;
        var forward = player.Node.Forward;

        float ScreenY(Vector3 p) => camera.WorldToScreenPoint(p, w, h, out var screen) ? screen.Y / h : float.NaN;

        // Screen y from the bottom, as a share of the height.
        var feet = ScreenY(at);
        var behind = ScreenY(at - (forward * 2.5f));
        var ahead = ScreenY(at + (forward * 25f));
        Assert.True(feet is > 0.05f and < 0.35f, $"level {level}: the character's feet at {feet:P0} from the bottom");
        Assert.True(behind < 0f, $"level {level}: the road 2.5 behind the character shows at {behind:P0} from the bottom");
        Assert.True(ahead is > 0.4f and < 0.95f, $"level {level}: the road 25 ahead at {ahead:P0} from the bottom");
        GC.KeepAlive(control);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_camera_sees_the_character_at_every_point_of_the_run_and_the_finish(int level)
    {
        using var game = GameWorld.Boot();
        game.Step(5);
        game.Control.LoadRank(level - 1);
        game.Step(120);
        var control = game.Control;
        var player = game.Player!;
        var follower = control.AutoMoveSp!;
        var path = follower.Path!;
        var aim = player.Node.Find("LookAtPos")!;
        var cams = control.CVC.ToDictionary(c => c.Node.Name);
        var blocked = new List<string>();

        var doors = control.Node.Find("ScoreDoorsRoot")!.GetChild(1);
        var doorAt = PathDistance(path, doors.Position);
        var occluders = Occluders(control.Node, path);

        void Look(string[] names, string where)
        {
            var to = aim.Position;

            // Blocks are hidden as a thin character comes within 9 of them, and crushed down to nothing by a thick one.
            // The character stands still for all the cameras, so its place on the path is sought once.
            var at = PathDistance(path, player.Node.Position);
            var gone = at + (player.Node.LocalScale.X > 1.5f ? 2f : 9f);
            foreach (var name in names)
            {
                var cam = cams[name];
                var from = cam.DesiredPosition();
                foreach (var o in occluders)
                {
                    if (o.BlockAt < gone)
                    {
                        continue;
                    }

                    if (o.FinishZone ? o.Crosses(from, to) : o.Crosses(from, from))
                    {
                        blocked.Add($"{cam.Node.Name} {where}: {o.Node.Parent?.Name}/{o.Node.Name}");
                        break;
                    }
                }
            }
        }

        // The run: the centre line and both edges, at the character's two sizes.
        cams["FinishCam"].FollowOffset = cams["FinishCam"].FollowOffset with { Y = 15f, Z = -20f };
        for (var d = 0f; d < doorAt - 1.5f; d += Step)
        {
            foreach (var x in (float[])[-DoDragView.MaxOffx, 0f, DoDragView.MaxOffx])
            {
                foreach (var scale in (float[])[1f, 2f])
                {
                    Place(player, follower, d, x, scale);
                    Look(["RunCam", "RunCamFar", "FinishCam"], $"d {d:0.#} x {x} size {scale}");
                }
            }
        }

        // Victory at each door: stopped against it, turned to the world's axes, backed off half a unit.
        foreach (var x in (float[])[-Courses.Objects.DoorWidth, 0f, Courses.Objects.DoorWidth])
        {
            foreach (var scale in (float[])[1f, 2f])
            {
                Place(player, follower, doorAt - 0.15f - (0.5f * scale), x, scale);
                player.Node.Rotation = Quaternion.Identity;
                player.Node.Position += new Vector3(0f, 0f, -0.5f);
                Look(["VictoryCam", "RunCam"], $"door x {x} size {scale}");
            }
        }

        Assert.True(blocked.Count == 0, $"map_{level}: {blocked.Count} blocked sight lines, first: {string.Join("; ", blocked.Take(6))}");
    }

    private static void Place(Player player, PathFollower follower, float d, float x, float scale)
    {
        follower.Position = d;
        var path = follower.Path!;
        var rotation = path.EvaluateRotation(d);
        player.Node.Rotation = rotation;
        player.Node.Position = path.EvaluatePosition(d) + Vector3.Transform(new Vector3(x, 0f, 0f), rotation);
        player.Node.LocalScale = new Vector3(scale);
    }

    private static float PathDistance(SplinePath path, Vector3 p)
    {
        var (best, gap) = (0f, float.MaxValue);
        for (var d = 0f; d <= path.Length; d += 0.25f)
        {
            var q = path.EvaluatePosition(d);
            var g = new Vector2(q.X - p.X, q.Z - p.Z).LengthSquared();
            if (g < gap)
            {
                (best, gap) = (d, g);
            }
        }

        return best;
    }

    /// <summary>Every mesh drawn on the course but the road, its start floor and the ground far below; fruits are too small to hide anything.</summary>
    private static List<Box> Occluders(Node course, SplinePath path)
    {
        var blocks = course.Find("ScoreTrapsRoot")!.Children.ToDictionary(b => b, b => PathDistance(path, b.Position));
        Node[] finishZone = [course.Find("FinishPoint")!, course.Find("ScoreDoorsRoot")!, course.Find("DoorFrame")!, course.Find("ScoreTrapsRoot")!];
        var list = new List<Box>();
        foreach (var renderer in course.GetComponentsInChildren<MeshRenderer>())
        {
            var node = renderer.Node;
            if (!node.ActiveInHierarchy || node.Name is "RoadMesh" or "StartPad" or "Ground" || node.GetComponentInParent<Fruits>() is not null)
            {
                continue;
            }

            Matrix4x4.Invert(node.LocalToWorld, out var toLocal);
            var (min, max) = renderer.DrawnMesh.Bounds;
            var block = node;
            while (block is not null && !blocks.ContainsKey(block))
            {
                block = block.Parent;
            }

            var top = node;
            while (top.Parent is { } parent && parent != course)
            {
                top = parent;
            }

            list.Add(new Box(node, toLocal, min, max, block is null ? float.MaxValue : blocks[block], finishZone.Contains(top)));
        }

        return list;
    }

    /// <summary>A mesh's box; <paramref name="BlockAt"/> is the path distance of the award block it belongs to, if any.</summary>
    private sealed record Box(Node Node, Matrix4x4 ToLocal, Vector3 Min, Vector3 Max, float BlockAt, bool FinishZone)
    {
        /// <summary>Whether the segment from a to b passes through the box (slab test in the mesh's own space).</summary>
        public bool Crosses(Vector3 a, Vector3 b)
        {
            var p = Vector3.Transform(a, ToLocal);
            var q = Vector3.Transform(b, ToLocal);
            var d = q - p;
            var (t0, t1) = (0f, 1f);
            for (var i = 0; i < 3; i++)
            {
                var (o, v, lo, hi) = i switch
                {
                    0 => (p.X, d.X, Min.X, Max.X),
                    1 => (p.Y, d.Y, Min.Y, Max.Y),
                    _ => (p.Z, d.Z, Min.Z, Max.Z),
                };
                if (MathF.Abs(v) < 1e-9f)
                {
                    if (o < lo || o > hi)
                    {
                        return false;
                    }

                    continue;
                }

                var (e0, e1) = ((lo - o) / v, (hi - o) / v);
                if (e0 > e1)
                {
                    (e0, e1) = (e1, e0);
                }

                (t0, t1) = (MathF.Max(t0, e0), MathF.Min(t1, e1));
                if (t0 > t1)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
