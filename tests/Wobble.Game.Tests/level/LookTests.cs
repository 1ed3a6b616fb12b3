/*
 * Checks the table of looks and the look templates it names against the real character. One test
 * weighs prices against the gold that GoldAfter adds up from the level table. Another runs once
 * for each id read from Skin.txt, puts that look on through WornLook and compares materials and
 * drawn parts. The last two cover the viewer, which lines up several looks, and JellyLook.Dress,
 * applied again and again to one character.
 */
using Wobble.Engine;
using Wobble.Game.Config;
using Wobble.Game.Level;
using Wobble.Game.Progress;

namespace Wobble.Game.Tests.level;

/// <summary>The shipped looks and their table: prices against what won levels pay, and every look loaded and drawn on the character.</summary>
public sealed class LookTests : IDisposable
{
    private readonly ServicesSandbox _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Reads the ids from the second field of each line, split at '^', so a row added to the table
    /// gets its own test case. Empty lines are skipped; a line without a '^' would throw.
    /// </summary>
    public static TheoryData<string> Ids()
    {
        var data = new TheoryData<string>();
        foreach (var line in File.ReadAllLines(Path.Combine(Resources.ContentRoot, "Cfg", "Auto", "Skin.txt")))
        {
            if (line.Length > 0)
            {
                data.Add(line.Split('^')[1]);
            }
        }

        return data;
    }

    // What a new player has after n won levels: each pays its row's gold; past the last level the
    // last one is played again and pays the same.
    private static double GoldAfter(int wins)
    {
        var levels = CfgManager.GetCfgList<LevelCfg>();
        // Min holds the index at the last row: with 120 rows, wins 121 and up would each add row
        // 120's gold again. Zero wins give 0.
        return Enumerable.Range(0, wins).Sum(i => (double)levels[Math.Min(i, levels.Count - 1)].gold);
    }

    [Fact]
    public void At_least_twelve_looks_the_first_free_within_three_won_levels_the_dearest_about_thirty()
    {
        var looks = Wardrobe.Looks;
        Assert.True(looks.Count >= 12, $"{looks.Count} looks");
        Assert.Equal(("jelly", 0), (looks[0].key, looks[0].price));
        // Strictly rising prices are what make looks[1] the cheapest paid look and the last entry
        // the dearest, as the checks below assume.
        Assert.All(looks.Zip(looks.Skip(1)), pair => Assert.True(pair.First.price < pair.Second.price, $"{pair.Second.key} is not dearer than {pair.First.key}"));

        var first = looks[1].price;
        // The lower bound is one more than two wins pay, so the first look is out of reach after
        // two levels and affordable after three.
        Assert.InRange(first, GoldAfter(2) + 1, GoldAfter(3));
        var dearest = looks[^1].price;
        Assert.InRange(dearest, GoldAfter(27), GoldAfter(33));
        // Ids start at 1 and follow the list's order without gaps.
        Assert.All(looks, l => Assert.Equal(l.Id, looks.IndexOf(l) + 1));
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Every_look_loads_without_a_warning_and_is_drawn_on_the_character_with_glow_and_blink(string id)
    {
        var player = Resources.Load<Template>("Characters/Player")!.Instantiate().GetComponent<Player>()!;
        var worn = player.GetComponent<WornLook>()!;
        // The capture starts after the character is made, so a warning found below comes from
        // putting on the look.
        using var log = Log.Capture();
        worn.Wanted = id;
        // Wanted is just a request; the steps give WornLook time to carry it out before Shown is
        // read.
        _s.Step(130);

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(id, worn.Shown);
        // A separate instance of the same template supplies the expected materials. They are
        // compared by reference, so the character has to wear the shared material itself and not a
        // copy.
        var look = Resources.Load<Template>(Wardrobe.Find(id)!.look)!.Instantiate().GetComponent<JellyLook>()!;
        var pose = player.ModelTF!.Find("Jelly/Pose")!;
        Assert.Same(look.Shell, pose.Find("Body/Shell")!.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(look.Core, pose.Find("Body/Core")!.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(look.Foot, pose.Find("FootL")!.GetComponent<MeshRenderer>()!.SharedMaterial);

        // Drawn: every part of the body and the look is an enabled renderer on an active node.
        var parts = new[] { pose.Find(JellyLook.PartsName), pose.Find("Face/" + JellyLook.PartsName) }.Where(n => n is not null).ToList();
        var renderers = pose.GetComponentsInChildren<MeshRenderer>();
        var drawn = World.Current.GetSystem<SceneDrawables>();
        Assert.All(renderers.Where(r => r.Node.ActiveInHierarchy), r => Assert.True(drawn.MeshRenderers.Contains(r), $"{r.Node.Name} is not drawn"));
        Assert.All(parts, p => Assert.True(p!.GetComponentsInChildren<MeshRenderer>().Length > 0 && p.ActiveInHierarchy));

        // The glow and the blink stay the character's own: the full-thickness aura and the eyes' state track.
        player.BodyTX!.SetActive(true);
        Assert.True(player.BodyTX.Find("Aura")!.GetComponent<MeshRenderer>()!.Node.ActiveInHierarchy);
        Assert.Contains(player.Ani!.States.SelectMany(s => s.Clip.Tracks), t => t.Path.EndsWith("Face/EyeL", StringComparison.Ordinal));
    }

    [Fact]
    public void The_viewer_puts_the_looks_given_side_by_side_all_in_the_state_asked_for()
    {
        // "dragon" is not in the table. It must be left out with a warning, while the looks on
        // either side of it still appear in the order given.
        SceneArguments.Values = new Dictionary<string, string> { ["skin"] = "bee,dragon,king", ["state"] = "Victory" };
        try
        {
            var player = Resources.Load<Template>("Characters/Player")!.Instantiate().GetComponent<Player>()!;
            var viewer = new Node(_s.World, "Viewer").AddComponent<CharacterViewer>();
            viewer.Character = player;
            using var log = Log.Capture();
            _s.Step(30);

            Assert.Equal(["bee", "king"], viewer.Cast.Select(c => c.GetComponent<WornLook>()!.Shown));
            Assert.All(viewer.Cast, c => Assert.Equal("Victory", c.Ani!.CurrentStateName));
            // The first look stands at the larger X, and more than one unit lies between the two.
            Assert.True(viewer.Cast[0].Node.Position.X > viewer.Cast[1].Node.Position.X + 1f);
            Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("there is no look 'dragon'"));
        }
        finally
        {
            // The arguments are static and outlive the test, so they are emptied even when an
            // assertion fails; otherwise later tests would see this cast.
            SceneArguments.Values = new Dictionary<string, string>();
        }
    }

    [Fact]
    public void Every_look_is_its_own_and_changing_looks_takes_the_last_ones_parts_off()
    {
        var player = Resources.Load<Template>("Characters/Player")!.Instantiate().GetComponent<Player>()!;
        var pose = player.ModelTF!.Find("Jelly/Pose")!;
        var seen = new Dictionary<string, string>();
        foreach (var look in Wardrobe.Looks)
        {
            // The same character is dressed over and over, without a reset, so parts left behind
            // by one look would show up under the next.
            JellyLook.Dress(player.ModelTF, look.look);
            _s.Step();
            var parts = string.Join(",", new[] { pose.Find(JellyLook.PartsName), pose.Find("Face/" + JellyLook.PartsName) }
                .SelectMany(n => n?.Children ?? []).Select(n => n.Name));
            // The print joins the shell's colour, the core's texture and the names of the added
            // parts. Two looks may share some of these but not all three.
            var print = $"{pose.Find("Body/Shell")!.GetComponent<MeshRenderer>()!.DrawnMaterial.Color}/{pose.Find("Body/Core")!.GetComponent<MeshRenderer>()!.DrawnMaterial.Texture?.GetHashCode()}/{parts}";
            Assert.False(seen.TryGetValue(print, out var twin), $"{look.key} looks like {twin}");
            seen[print] = look.key;
            // If the previous look's parts were not taken off, two nodes of this name would hang
            // under the pose.
            Assert.True(pose.Children.Count(c => c.Name == JellyLook.PartsName) <= 1);
        }
    }
}
