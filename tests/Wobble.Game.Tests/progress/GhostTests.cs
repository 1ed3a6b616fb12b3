/*
 * Follows a ghost, the recorded line, size and score of a level's best win, from its bytes to the
 * scene. The first test packs and unpacks a GhostRun in memory; the second wins level 1 in the
 * booted game, finds the file that win wrote, replays the level and compares the shown ghost with
 * the loaded record at the follower's position; the third starts the game on a spoiled file.
 * Samples lie GhostRun.Step apart along the course, so each lookup is by distance and not by time.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Level;
using Wobble.Game.Progress;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.progress;

/// <summary>The ghost of a level's best win: kept after the win, read back, shown beside the player, ignored when damaged.</summary>
public sealed class GhostTests
{
    [Fact]
    public void A_ghost_reads_back_as_written_and_every_kind_of_damage_is_refused()
    {
        var offsets = Enumerable.Range(0, 600).Select(i => MathF.Sin(i * 0.05f) * 2.5f).ToArray();
        var sizes = Enumerable.Range(0, 600).Select(i => 1f + (i / 300f)).ToArray();
        var scores = Enumerable.Range(0, 600).Select(i => i / 10).ToArray();
        var bytes = new GhostRun(6, 1234, offsets, sizes, scores, 600).ToBytes();

        var back = GhostRun.FromBytes(bytes, 6);
        Assert.Equal((1234L, 600), (back.Score, back.Count));
        Assert.Equal(offsets[123], back.Offsets[123], 3);
        // Position 10.5 steps lies halfway between samples 10 and 11, so the lookup must give
        // their mean.
        Assert.Equal((offsets[10] + offsets[11]) / 2f, back.OffsetAt(10.5f * GhostRun.Step), 3);
        // Far past the last sample, at 599 steps, the lookup holds the last score, 599 / 10 = 59.
        Assert.Equal(scores[599], back.ScoreAt(10_000f));
        Assert.Equal(sizes[300], back.SizeAt(300 * GhostRun.Step), 3);
        // As plain four-byte values the three arrays would take 600 × 12 = 7200 bytes, so the
        // upper bound demands packing.
        Assert.InRange(bytes.Length, 1_000, 6_000);

        var flipped = (byte[])bytes.Clone();
        // Changes a single bit and keeps the length, so the refusal must come from the content
        // itself.
        flipped[400] ^= 0x10;
        var wrongMagic = (byte[])bytes.Clone();
        wrongMagic[0] = (byte)'X';
        foreach (var damaged in new[] { bytes[..^1], bytes[..10], flipped, wrongMagic, [.. bytes, 0] })
        {
            Assert.Throws<FormatException>(() => GhostRun.FromBytes(damaged, 6));
        }

        // Another level's ghost under this level's name is not this level's.
        Assert.Throws<FormatException>(() => GhostRun.FromBytes(bytes, 7));
    }

    [Fact]
    public void A_win_keeps_its_line_as_the_ghost_the_next_run_shows_it_beside_the_player_and_the_pause_switch_hides_it()
    {
        using var game = GameWorld.Boot();
        game.Seconds(0.5f);
        Assert.Null(Ghost.Instance!.Shown);
        WinLevel1(game);
        var file = GhostRun.FileOf(game.DataDir, 0);
        Assert.True(File.Exists(file));
        Assert.InRange(new FileInfo(file).Length, 500, 8_000);
        var kept = GhostRun.Load(game.DataDir, 0)!;
        // The record holds the whole score the player saw, not the float sum.
        Assert.Equal(WholeScore.Of(game.Control.Score), kept.Score);

        // The line went left for the fruit at 72: the ghost has it there too.
        Assert.True(MathF.Abs(kept.OffsetAt(90f)) > 1f, $"the ghost's line is at {kept.OffsetAt(90f)} at 90");
        Assert.InRange(kept.OffsetAt(30f), -0.3f, 0.3f);

        // Retry from the result screen: the course comes back with its ghost.
        game.Seconds(1);
        game.Tap(GameWorld.Find(ResultView.Instance!, "ButtonBar/Success/Next"));
        game.Seconds(1);
        game.Tap(game.Menu!.RankBar!.GetChild(0));
        Assert.Equal(0, PlayerPrefsManager.userData.CurRankLevel);
        game.Step(2);
        var ghost = Ghost.Instance!;
        Assert.NotNull(ghost.Best);
        // The ghost is there as soon as the course is, but stays hidden until the run begins.
        Assert.False(ghost.Shown!.ActiveSelf);
        game.TapScreen();
        game.Seconds(1.8f);
        var player = game.Player!;
        // By 95 the recorded line has left the middle, which the player keeps to, so the two stand
        // apart.
        Assert.True(game.StepUntil(() => player.Node.Position.Z > 95f, 20f));

        // Beside the player (who keeps to the middle this time), where the best run was, see-through and without a collider.
        var jelly = ghost.Shown!;
        Assert.True(jelly.ActiveSelf);
        var follower = game.Control.AutoMoveSp!;
        // Projecting onto the follower's right axis gives the signed sideways distance whichever
        // way the course turns.
        var side = Vector3.Dot(jelly.Position - follower.Node.Position, follower.Node.Right);
        Assert.Equal(kept.OffsetAt(follower.Position), side, 2);
        Assert.True(MathF.Abs(side) > 1f);
        Assert.All(jelly.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.DrawnMaterial.Color.A < 0.5f));
        Assert.All(player.ModelTF!.GetComponentsInChildren<MeshRenderer>(), r => Assert.NotEqual(r.DrawnMaterial.Color, jelly.GetComponentInChildren<MeshRenderer>()!.DrawnMaterial.Color));

        // As big as the best run was there: it had grown by now, the player kept thin.
        Assert.Equal(kept.SizeAt(follower.Position), jelly.LocalScale.X, 3);
        // A size copied from the player instead of the record would fail here.
        Assert.True(jelly.LocalScale.X > player.Node.LocalScale.X + 0.1f);
        Assert.Empty(jelly.GetComponentsInChildren<Collider>(includeInactive: true));
        var label = jelly.GetComponentInChildren<TextLabel3D>()!;
        Assert.Equal(kept.ScoreAt(follower.Position).ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);

        // The pause panel's switch hides it, and the choice is kept.
        game.Key(Key.Escape);
        var pause = GameWorld.View<PauseView>(ViewType.PauseView)!;
        Assert.Equal("影子:开", pause.ghostText!.Value);
        game.Tap(pause.ghostButton!.Node);
        Assert.Equal("影子:关", pause.ghostText.Value);
        // The second Escape closes the panel, and a little running time follows before the ghost
        // is checked.
        game.Key(Key.Escape);
        game.Seconds(0.3f);
        Assert.False(jelly.ActiveSelf);
        Assert.True(game.StoredProfile()!.hideGhosts);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("cut")]
    public void A_damaged_ghost_file_is_ignored_with_a_warning_and_the_profile_is_left_alone(string damage)
    {
        var dir = GameWorld.NewDataDir();
        Directory.CreateDirectory(dir);
        var whole = new GhostRun(0, 900, new float[50], new float[50], new int[50], 50).ToBytes();
        // Three damages: bytes of another kind, a true ghost seven bytes short, and by default an
        // empty file.
        File.WriteAllBytes(GhostRun.FileOf(dir, 0), damage switch
        {
            "garbage" => "not a ghost at all"u8.ToArray(),
            "cut" => whole[..^7],
            _ => [],
        });
        using var log = Log.Capture();
        using var game = GameWorld.Boot(dir);
        game.Seconds(0.5f);
        // Read before the run starts, as the point it costs is the one change allowed below.
        var before = new KeyValueStore(dir).GetString(PlayerPrefsManager.userDataKey);

        game.TapScreen();
        game.Seconds(3f);

        Assert.Null(Ghost.Instance!.Best);
        Assert.Null(Ghost.Instance.Shown);
        Assert.True(log.Contains(LogLevel.Warning, "ghost-1.bin"));
        Assert.Equal(Player.State.Run, game.Player!.curState);
        var after = UserData.FromJson(new KeyValueStore(dir).GetString(PlayerPrefsManager.userDataKey));
        var was = UserData.FromJson(before);
        Assert.Equal((was.Gold, was.UnlockRankLevel, was.CurRankLevel, was.vitality - 1), (after.Gold, after.UnlockRankLevel, after.CurRankLevel, after.vitality));
        // The file keeps its damaged length: it is neither rewritten, completed nor removed.
        Assert.Equal(damage == "garbage" ? "not a ghost at all"u8.ToArray().Length : damage == "cut" ? whole.Length - 7 : 0, new FileInfo(GhostRun.FileOf(dir, 0)).Length);
    }

    // Level 1 won through input along its growing line.
    private static void WinLevel1(GameWorld game)
    {
        game.WinMap1();
        Assert.True(game.Control.IsWin());
        game.Seconds(0.6f);
    }
}
