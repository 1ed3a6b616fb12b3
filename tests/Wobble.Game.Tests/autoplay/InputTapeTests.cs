using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Autoplay;

namespace Wobble.Game.Tests.Autoplay;

public sealed class InputTapeTests
{
    [Fact]
    public void ARecordingReplaysTheSameInputEdgesKeysFrameTimesAndClockReadings()
    {
        var file = Path.Combine(Path.GetTempPath(), $"wobble-tape-{Guid.NewGuid():N}.txt");
        try
        {
            var recorded = new List<string>();
            var world = new World { ScreenWidth = 600, ScreenHeight = 800 };
            var clock = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);
            GameClock.Provider = () => clock = clock.AddSeconds(7.5);
            IHostService recorder = new InputRecorder(file, seed: 77);
            var readAtBoot = GameClock.Now;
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

                        // Two key taps shorter than a frame: the second waits for the next one.
                        for (var tap = 0; tap < 2; tap++)
                        {
                            world.Input.SetKey(Key.Enter, true);
                            world.Input.SetKey(Key.Enter, false);
                        }

                        break;
                }

                recorder.BeforeFrame(world);
                world.Step(steps[i]);
                recorder.AfterFrame(world);
                recorded.Add(Latched(world) + (i % 2 == 0 ? $" {GameClock.Now:O}" : ""));
            }

            recorder.End(world);

            var tape = InputTape.Read(file);
            Assert.Equal(77, tape.Seed);
            var replayWorld = new World();
            replayWorld.Host.Gamepad = new PadHoldingEverything();
            GameClock.Provider = () => new DateTime(2031, 1, 1, 0, 0, 0, DateTimeKind.Local);
            var replayed = new List<string>();
            var frameSeconds = 0f;
            IHostService replay = new InputReplayer(tape, seconds => frameSeconds = seconds);
            Assert.Equal(readAtBoot, GameClock.Now);
            var frame = 0;
            while (!((InputReplayer)replay).Done)
            {
                replay.BeforeFrame(replayWorld);
                replayWorld.Step(frameSeconds);
                replay.AfterFrame(replayWorld);
                Assert.False(replayWorld.Pad.IsConnected, "a controller played along with the recording");
                replayed.Add(Latched(replayWorld) + (frame++ % 2 == 0 ? $" {GameClock.Now:O}" : ""));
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
    [InlineData("wobble-input 1\nseed 1\nf NaN 540 960 1 2 0 0\n", "line 3: 'f NaN")]
    [InlineData("wobble-input 1\nseed 1\nf 0.016 540 960 1 2 0 0\nf Infinity 540 960 1 2 0 0\n", "line 4")]
    [InlineData("wobble-input 1\nseed 1\nf -0.016 540 960 1 2 0 0\n", "a time step from 0 to 1 s")]
    [InlineData("wobble-input 1\nseed 1\nf 1e30 540 960 1 2 0 0\n", "line 3")]
    [InlineData("wobble-input 1\nseed 1\nf 0.016 0 0 1 2 0 0\n", "line 3: 'f 0.016 0 0 1 2 0 0' is not a frame of input (a screen from 1 x 1")]
    [InlineData("wobble-input 1\nseed 1\nf 0.016 540 2000000 1 2 0 0\n", "line 3")]
    [InlineData("wobble-input 1\nseed 1\nf 0.016 540 960 NaN 2 0 0\n", "line 3")]
    [InlineData("wobble-input 1\nf 0.016 540 960 1 2 0 0\n", "line 2: 'f 0.016 540 960 1 2 0 0' is not a frame of input (input before the seed line)")]
    [InlineData("wobble-input 1\n\n", "line 2: the recording ends without a seed line")]
    [InlineData("wobble-input 1\nseed 4\nc 638000000000000000\n", "line 3: the recording ends without a frame")]
    [InlineData("wobble-input 1\nseed 1\nc -5\nf 0.016 540 960 1 2 0 0\n", "line 3")]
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

    // A long line, and one whose bad number is long (the parse error repeats the number).
    [Theory]
    [InlineData("f {0}", "line 3: 'f 999")]
    [InlineData("f 0.016 540 960 1 2 {0} 0", "line 3: 'f 0.016 540 960 1 2 999")]
    public void AnErrorQuotesAtMostAHundredCharactersOfTheBadLine(string line, string expected)
    {
        var file = Path.Combine(Path.GetTempPath(), $"wobble-tape-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, "wobble-input 1\nseed 1\n" + string.Format(System.Globalization.CultureInfo.InvariantCulture, line, new string('9', 100_000)) + "x\n");
        try
        {
            var error = Assert.Throws<ContentException>(() => InputTape.Read(file));
            Assert.InRange(error.Message.Length, 1, file.Length + 300);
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
        return $"{i.PointerPosition} {i.PointerDown} {i.PointerWentDown} {i.PointerWentUp} {i.GetKey(Key.Space)} {i.GetKey(Key.Escape)} {i.GetKeyDown(Key.Enter)} {i.GetKeyUp(Key.Enter)} "
            + $"{world.Clock.UnscaledDeltaTime:R} {world.Clock.TimeSinceStart:R} {world.ScreenWidth}x{world.ScreenHeight}";
    }

    private sealed class PadHoldingEverything : IGamepad
    {
        public bool IsConnected => true;

        public float LeftStickX => 1f;

        public bool IsDown(PadButton button) => true;
    }
}
