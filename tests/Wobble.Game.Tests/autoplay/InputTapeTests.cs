/*
 * Tests the input tape that InputRecorder writes, InputTape.Read parses and InputReplayer plays
 * back. The round-trip tests drive one world with BeforeFrame, Step and AfterFrame in that order
 * for each frame, then call End and play the file into a second world the same way. Each loop
 * turns what its world saw in a frame into a string, and the two lists must match. The other tests
 * give Read broken files and check the ContentException it throws.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Autoplay;
using Wobble.Game.Core;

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
            // Every reading moves the clock on by 7.5 s, so no two readings are alike and a replay
            // that skipped or repeated one would show a different time.
            GameClock.Provider = () => clock = clock.AddSeconds(7.5);
            IHostService recorder = new InputRecorder(file, seed: 77);
            var readAtBoot = GameClock.Now;
            // Unequal lengths make a replay at a fixed rate fail, since Latched includes the delta
            // time and the running total. Frames 3 and 4 set no new input, which leaves frame 3 to
            // show the Enter tap that waited.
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
                // The clock is read on frames 0, 2 and 4, so some frames have no reading. The
                // replay loop has to read on the same frames, or its times would not line up.
                recorded.Add(Latched(world) + (i % 2 == 0 ? $" {GameClock.Now:O}" : ""));
            }

            recorder.End(world);

            var tape = InputTape.Read(file);
            Assert.Equal(77, tape.Seed);
            // No screen size is set here; the 600x800 in the recorded strings has to come from the
            // tape.
            var replayWorld = new World();
            replayWorld.Host.Gamepad = new PadHoldingEverything();
            // The replayer is created after this provider is set and must take its place: the boot
            // reading has to be the recorded time, not this one.
            GameClock.Provider = () => new DateTime(2031, 1, 1, 0, 0, 0, DateTimeKind.Local);
            var replayed = new List<string>();
            var frameSeconds = 0f;
            // The callback hands over the recorded frame length. It has to have run by the time
            // BeforeFrame returns, or the loop would step the world by a stale length.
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
            // The finished replay raises this static flag. It is lowered even when an assert
            // fails, or it would stay raised for later tests.
            Application.QuitRequested = false;
            File.Delete(file);
        }
    }

    [Fact]
    public void AControllerPlaysBackAsItWasHeldPluggedInAndUnplugged()
    {
        var file = Path.Combine(Path.GetTempPath(), $"wobble-tape-{Guid.NewGuid():N}.txt");
        try
        {
            var world = new World();
            var pad = new HeldPad();
            IHostService recorder = new InputRecorder(file, seed: 5);
            var recorded = new List<string>();

            // Plugged in with the stick pushed, A pressed then held with Start, the stick in the
            // dead zone, unplugged, plugged in again.
            (bool Connected, float Stick, PadButton[] Held)[] frames =
            [
                (true, 0.75f, []), (true, -1f, [PadButton.A]), (true, 0.1f, [PadButton.A, PadButton.Start]),
                (false, 0f, []), (true, 0f, [PadButton.DPadRight]),
            ];
            foreach (var (connected, stick, held) in frames)
            {
                (pad.IsConnected, pad.LeftStickX, pad.Held) = (connected, stick, held);
                world.Host.Gamepad = pad;
                recorder.BeforeFrame(world);
                world.Step(1f / 60f);
                recorder.AfterFrame(world);
                recorded.Add(Latched(world.Pad));
            }

            recorder.End(world);

            var replayWorld = new World();
            // The frame length from the tape is dropped because both loops step by the same 1/60
            // s.
            IHostService replay = new InputReplayer(InputTape.Read(file), _ => { });
            var replayed = new List<string>();
            while (!((InputReplayer)replay).Done)
            {
                replay.BeforeFrame(replayWorld);
                replayWorld.Step(1f / 60f);
                replay.AfterFrame(replayWorld);
                replayed.Add(Latched(replayWorld.Pad));
            }

            Assert.Equal(recorded, replayed);
            // Equal lists alone would also pass if the controller were ignored on both sides, so
            // two frames are pinned to known values. The text relies on A being the first
            // PadButton listed after the stick.
            Assert.Contains("True 0.75 A:False", recorded[0], StringComparison.Ordinal);
            Assert.Contains("False 0 A:False", recorded[3], StringComparison.Ordinal);
        }
        finally
        {
            Application.QuitRequested = false;
            File.Delete(file);
        }

        // Inside this test the name means this local function, which hides the method of the
        // class. It shows each button as held and as just pressed, so a new press differs from one
        // carried over.
        static string Latched(PadState pad) =>
            $"{pad.IsConnected} {pad.LeftStickX:R} " + string.Join(' ', Enum.GetValues<PadButton>().Select(b => $"{b}:{pad.GetButton(b)}/{pad.GetButtonDown(b)}"));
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
    [InlineData("wobble-input 1\np 0 1\nseed 1\nf 0.016 540 960 1 2 0 0\n", "line 2: 'p 0 1' is not a frame of input (input before the seed line)")]
    [InlineData("wobble-input 1\nseed 1\np 1.5 0\nf 0.016 540 960 1 2 0 0\n", "line 3: 'p 1.5 0' is not a frame of input (a stick from -1 to 1")]
    [InlineData("wobble-input 1\nseed 1\np NaN 0\nf 0.016 540 960 1 2 0 0\n", "line 3")]
    [InlineData("wobble-input 1\nseed 1\np 0 fffff\nf 0.016 540 960 1 2 0 0\n", "line 3: 'p 0 fffff' is not a frame of input (buttons the controller does not have")]
    [InlineData("wobble-input 1\nseed 1\np 0 1\np 0 2\nf 0.016 540 960 1 2 0 0\n", "line 4: 'p 0 2' is not a frame of input (a second controller line for one frame)")]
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
        // The x lands on the last field: the first row ends in 999...9x, while in the second the
        // nines stay a plain number and the field after them becomes 0x.
        File.WriteAllText(file, "wobble-input 1\nseed 1\n" + string.Format(System.Globalization.CultureInfo.InvariantCulture, line, new string('9', 100_000)) + "x\n");
        try
        {
            var error = Assert.Throws<ContentException>(() => InputTape.Read(file));
            // The limit allows for the file's path, whose length differs between machines, plus
            // 300 for the quote and the wording. Quoting the whole line would take over 100,000.
            Assert.InRange(error.Message.Length, 1, file.Length + 300);
            Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Call it after Step, for the frame just run. Enter is read by its down and up edges because
    /// its taps end before the frame does, so a held check would miss them. The R format keeps the
    /// times exact, so even a tiny difference fails.
    /// </summary>
    private static string Latched(World world)
    {
        var i = world.Input;
        return $"{i.PointerPosition} {i.PointerDown} {i.PointerWentDown} {i.PointerWentUp} {i.GetKey(Key.Space)} {i.GetKey(Key.Escape)} {i.GetKeyDown(Key.Enter)} {i.GetKeyUp(Key.Enter)} "
            + $"{world.Clock.UnscaledDeltaTime:R} {world.Clock.TimeSinceStart:R} {world.ScreenWidth}x{world.ScreenHeight}";
    }

    private sealed class HeldPad : IGamepad
    {
        public bool IsConnected { get; set; }

        public float LeftStickX { get; set; }

        public PadButton[] Held { get; set; } = [];

        public bool IsDown(PadButton button) => Held.Contains(button);
    }

    private sealed class PadHoldingEverything : IGamepad
    {
        public bool IsConnected => true;

        public float LeftStickX => 1f;

        public bool IsDown(PadButton button) => true;
    }
}
