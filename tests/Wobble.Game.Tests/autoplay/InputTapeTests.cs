using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Autoplay;

namespace Wobble.Game.Tests.Autoplay;

public sealed class InputTapeTests
{
    [Fact]
    public void ARecordingReplaysTheSameInputEdgesKeysAndFrameTimes()
    {
        var file = Path.Combine(Path.GetTempPath(), $"wobble-tape-{Guid.NewGuid():N}.txt");
        try
        {
            var recorded = new List<string>();
            var world = new World { ScreenWidth = 600, ScreenHeight = 800 };
            IHostService recorder = new InputRecorder(file, seed: 77);
            float[] steps = [1f / 60f, 1f / 30f, 0.0071f, 1f / 60f, 0.5f];
            for (var i = 0; i < steps.Length; i++)
            {
                switch (i)
                {
                    case 0:
                        world.Input.SetPointer(new Vector2(10.5f, 20.25f), true);
                        break;
                    case 1:
                        world.Input.SetPointer(new Vector2(30, 40), false);
                        world.Input.SetKey(Key.Space, true);
                        break;
                    case 2:
                        // A tap that begins and ends between two frames.
                        world.Input.SetPointer(new Vector2(5, 6), true);
                        world.Input.SetPointer(new Vector2(5, 6), false);
                        world.Input.SetKey(Key.Space, false);
                        world.Input.SetKey(Key.Escape, true);
                        break;
                }

                recorder.BeforeFrame(world);
                world.Step(steps[i]);
                recorder.AfterFrame(world);
                recorded.Add(Latched(world));
            }

            recorder.End(world);

            var tape = InputTape.Read(file);
            Assert.Equal(77, tape.Seed);
            var replayWorld = new World();
            replayWorld.Host.Gamepad = new PadHoldingEverything();
            var replayed = new List<string>();
            var frameSeconds = 0f;
            IHostService replay = new InputReplayer(tape, seconds => frameSeconds = seconds);
            while (!((InputReplayer)replay).Done)
            {
                replay.BeforeFrame(replayWorld);
                replayWorld.Step(frameSeconds);
                replay.AfterFrame(replayWorld);
                replayed.Add(Latched(replayWorld));
                Assert.False(replayWorld.Pad.IsConnected, "a controller played along with the recording");
            }

            Assert.Equal(recorded, replayed);
            Assert.True(Application.QuitRequested, "the replay did not end the game after its last frame");
        }
        finally
        {
            Application.QuitRequested = false;
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("not a tape\n", "first line")]
    [InlineData("wobble-input 1\nseed 1\nf 0.016 540 960 1 2 x 0\n", "line 3")]
    [InlineData("wobble-input 1\nmove 1 2\n", "line 2")]
    public void ABrokenRecordingIsAContentErrorNamingTheLine(string text, string expected)
    {
        var file = Path.Combine(Path.GetTempPath(), $"wobble-tape-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, text);
        try
        {
            var error = Assert.Throws<ContentException>(() => InputTape.Read(file));
            Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static string Latched(World world)
    {
        var i = world.Input;
        return $"{i.PointerPosition} {i.PointerDown} {i.PointerWentDown} {i.PointerWentUp} {i.GetKey(Key.Space)} {i.GetKey(Key.Escape)} "
            + $"{world.Clock.UnscaledDeltaTime:R} {world.Clock.TimeSinceStart:R} {world.ScreenWidth}x{world.ScreenHeight}";
    }

    private sealed class PadHoldingEverything : IGamepad
    {
        public bool IsConnected => true;

        public float LeftStickX => 1f;

        public bool IsDown(PadButton button) => true;
    }
}
