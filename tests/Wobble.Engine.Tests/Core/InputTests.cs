/*
 * Checks that presses and releases arriving between two frames are neither lost nor reordered.
 * Edges are fed through SetPointer or SetKey, World.Step starts a frame, and the state read
 * afterwards is turned into a short text. A frame can show one press followed by its release;
 * whatever does not fit is carried to later frames.
 */
using System.Numerics;

namespace Wobble.Engine.Tests.Core;

public sealed class InputTests
{
    // Each frame's edges as the host saw them between two frames: 'd' press, 'u' release, '.' none.
    // What each frame then reads: D went down, U went up, '+' held, '-' not held.
    [Theory]
    [InlineData("du", "DU+")]
    [InlineData("d u", "D+ U-")]
    [InlineData("dudu .", "DU+ DU+")]
    [InlineData("d ud .", "D+ U- D+")]
    [InlineData("d udu . .", "D+ U- DU+")]
    [InlineData("dudud . .", "DU+ DU+ D+")]
    [InlineData(". .", "- -")]
    public void Every_edge_between_frames_reaches_a_frame_in_order(string fed, string seen)
    {
        // Take "d udu . .": frame one reads the press. Frame two reads just the first release,
        // since a press after a release needs a new frame. Frame three then reads the remaining
        // press and release together as DU+, still held although the release has arrived.
        var world = new World();
        var frames = new List<string>();
        foreach (var frame in fed.Split(' '))
        {
            // Trimming the dot leaves nothing to feed, but the frame is still stepped.
            foreach (var edge in frame.Trim('.'))
            {
                world.Input.SetPointer(new Vector2(10, 10), edge == 'd');
            }

            world.Step(1f / 60f);
            var i = world.Input;
            frames.Add($"{(i.PointerWentDown ? "D" : "")}{(i.PointerWentUp ? "U" : "")}{(i.PointerDown ? "+" : "-")}");
        }

        // The fed text may have more frames than the expected one; the surplus is not compared.
        Assert.Equal(seen, string.Join(' ', frames.Take(seen.Split(' ').Length)));
    }

    // As above for a key; Escape is fed the other way round alongside, and must not disturb it.
    [Theory]
    [InlineData("du", "DU+")]
    [InlineData("d u", "D+ U-")]
    [InlineData("dudu .", "DU+ DU+")]
    [InlineData("d ud .", "D+ U- D+")]
    [InlineData("dudud . .", "DU+ DU+ D+")]
    [InlineData(". .", "- -")]
    public void Every_key_press_and_release_between_frames_reaches_a_frame_in_order(string fed, string seen)
    {
        var world = new World();
        var frames = new List<string>();
        var escape = false;
        foreach (var frame in fed.Split(' '))
        {
            foreach (var edge in frame.Trim('.'))
            {
                world.Input.SetKey(Key.Space, edge == 'd');
                // Flipping first makes each call a real change of Escape, placed between Space's
                // edges, so the keys' edges must be kept apart.
                escape = !escape;
                world.Input.SetKey(Key.Escape, escape);
            }

            world.Step(1f / 60f);
            var i = world.Input;
            frames.Add($"{(i.GetKeyDown(Key.Space) ? "D" : "")}{(i.GetKeyUp(Key.Space) ? "U" : "")}{(i.GetKey(Key.Space) ? "+" : "-")}");
        }

        Assert.Equal(seen, string.Join(' ', frames.Take(seen.Split(' ').Length)));
    }

    [Fact]
    public void A_press_carried_to_a_later_frame_keeps_where_it_happened()
    {
        var world = new World();
        world.Input.SetPointer(new Vector2(10, 10), true);
        world.Input.SetPointer(new Vector2(10, 10), false);
        world.Input.SetPointer(new Vector2(200, 300), true);
        world.Input.SetPointer(new Vector2(200, 300), false);
        // A move without a button. It must wait its turn and not overwrite the place of the second
        // tap, which is still queued.
        world.Input.SetPointer(new Vector2(400, 50), false);

        world.Step(1f / 60f);
        Assert.Equal(new Vector2(10, 10), world.Input.PointerPosition);
        world.Step(1f / 60f);
        Assert.Equal(new Vector2(200, 300), world.Input.PointerPosition);
        Assert.True(world.Input.PointerWentDown && world.Input.PointerWentUp);
        world.Step(1f / 60f);
        Assert.Equal(new Vector2(400, 50), world.Input.PointerPosition);
    }
}
