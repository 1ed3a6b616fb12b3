using System.Globalization;
using System.Numerics;
using System.Text;
using Wobble.Engine;
using Wobble.Game.Core;

namespace Wobble.Game.Autoplay;

/// <summary>One frame of input as it reached the game: the frame's time step, the screen, the pointer, the keys down and the key edges waiting, and the controller (none when no controller was plugged in).</summary>
public readonly record struct TapeFrame(float Seconds, int Width, int Height, PointerFeed Pointer, ulong Keys, ulong KeyPresses = 0, ulong KeyReleases = 0, TapePad? Pad = null);

/// <summary>A plugged-in controller as the host read it for a frame: the left stick's raw deflection and the buttons held, one bit per <see cref="PadButton"/>.</summary>
public readonly record struct TapePad(float StickX, uint Buttons)
{
    private static readonly PadButton[] EveryButton = Enum.GetValues<PadButton>();

    public static readonly uint AllButtons = (1u << EveryButton.Length) - 1;

    /// <summary>What <paramref name="pad"/> reads now; null when none is plugged in.</summary>
    public static TapePad? Of(IGamepad? pad)
    {
        if (pad is not { IsConnected: true })
        {
            return null;
        }

        var buttons = 0u;
        foreach (var button in EveryButton)
        {
            buttons |= pad.IsDown(button) ? 1u << (int)button : 0u;
        }

        return new TapePad(float.IsFinite(pad.LeftStickX) ? Math.Clamp(pad.LeftStickX, -1f, 1f) : 0f, buttons);
    }
}

/// <summary>The controller a replay plugs in: each frame it holds what the recording's controller held.</summary>
internal sealed class ReplayedPad : IGamepad
{
    public TapePad State { get; set; }

    public bool IsConnected => true;

    public float LeftStickX => State.StickX;

    public bool IsDown(PadButton button) => (State.Buttons & (1u << (int)button)) != 0;
}

/// <summary>
/// A session's input: the seed, every reading of the local clock the game took, and every
/// frame's time step, screen size, pointer and keys (edges included), with the controller on a
/// line of its own before the frame when one was plugged in. Text, one item a line, so a bad run
/// can be mailed and read.
/// </summary>
public sealed class InputTape
{
    public const string Header = "wobble-input 1";

    /// <summary>No host steps a frame longer than this (the world clamps far below it).</summary>
    public const float MaxFrameSeconds = 1f;

    /// <summary>Wider or taller than any real screen.</summary>
    public const int MaxScreenSize = 16384;

    public int Seed { get; set; }

    public List<TapeFrame> Frames { get; } = [];

    /// <summary>The local time each time the game read it, in order.</summary>
    public List<DateTime> ClockReadings { get; } = [];

    public static InputTape Read(string path)
    {
        var tape = new InputTape();
        RegularFile.Require(path, "the recording");
        using var reader = new StreamReader(path);
        var number = 1;
        if (reader.ReadLine() != Header)
        {
            throw new ContentException($"{path}: not an input recording (the first line should be '{Header}')");
        }

        var seeded = false;
        TapePad? pad = null;
        while (reader.ReadLine() is { } line)
        {
            number++;
            if (line.Length == 0)
            {
                continue;
            }

            var parts = line.Split(' ');
            try
            {
                if (parts[0] == "seed" && parts.Length == 2)
                {
                    tape.Seed = seeded ? throw new FormatException("a second seed line") : int.Parse(parts[1], CultureInfo.InvariantCulture);
                    seeded = true;
                }
                else if (!seeded && parts[0] is "f" or "c" or "p")
                {
                    throw new FormatException("input before the seed line");
                }
                else if (parts[0] == "c" && parts.Length == 2)
                {
                    var ticks = long.Parse(parts[1], CultureInfo.InvariantCulture);
                    tape.ClockReadings.Add(ticks is >= 0 and <= 3155378975999999999 ? new DateTime(ticks, DateTimeKind.Local) : throw new FormatException("a time outside the calendar"));
                }
                else if (parts[0] == "p" && parts.Length == 3)
                {
                    pad = pad is null ? Pad(parts) : throw new FormatException("a second controller line for one frame");
                }
                else if (parts[0] == "f" && parts.Length is 8 or 10)
                {
                    tape.Frames.Add(Frame(parts) with { Pad = pad });
                    pad = null;
                }
                else
                {
                    throw new FormatException("unknown line");
                }
            }
            catch (Exception ex) when (ex is FormatException or OverflowException)
            {
                throw new ContentException($"{path}, line {number}: '{Quote(line)}' is not a frame of input ({Quote(ex.Message)})");
            }
        }

        if (!seeded)
        {
            throw new ContentException($"{path}, line {number}: the recording ends without a seed line");
        }

        if (tape.Frames.Count == 0)
        {
            throw new ContentException($"{path}, line {number}: the recording ends without a frame");
        }

        return tape;
    }

    public static string FrameLine(in TapeFrame frame)
    {
        var p = frame.Pointer;
        var flags = (p.Down ? 1 : 0) | (p.PressQueued ? 2 : 0) | (p.ReleaseQueued ? 4 : 0);
        return frame.KeyPresses == 0 && frame.KeyReleases == 0
            ? string.Create(CultureInfo.InvariantCulture, $"f {frame.Seconds:R} {frame.Width} {frame.Height} {p.Position.X:R} {p.Position.Y:R} {flags} {frame.Keys:x}")
            : string.Create(CultureInfo.InvariantCulture, $"f {frame.Seconds:R} {frame.Width} {frame.Height} {p.Position.X:R} {p.Position.Y:R} {flags} {frame.Keys:x} {frame.KeyPresses:x} {frame.KeyReleases:x}");
    }

    public static string ClockLine(DateTime reading) => string.Create(CultureInfo.InvariantCulture, $"c {reading.Ticks}");

    public static string PadLine(TapePad pad) => string.Create(CultureInfo.InvariantCulture, $"p {pad.StickX:R} {pad.Buttons:x}");

    private static TapePad Pad(string[] parts)
    {
        var stick = Float(parts[1]);
        if (!(stick is >= -1f and <= 1f))
        {
            throw new FormatException($"a stick from -1 to 1, not {parts[1]}");
        }

        var buttons = uint.Parse(parts[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        return (buttons & ~TapePad.AllButtons) == 0 ? new TapePad(stick, buttons) : throw new FormatException($"buttons the controller does not have ({parts[2]})");
    }

    private static TapeFrame Frame(string[] parts)
    {
        var seconds = Float(parts[1]);
        if (!(seconds is >= 0f and <= MaxFrameSeconds))
        {
            throw new FormatException($"a time step from 0 to {MaxFrameSeconds} s, not {parts[1]}");
        }

        var width = int.Parse(parts[2], CultureInfo.InvariantCulture);
        var height = int.Parse(parts[3], CultureInfo.InvariantCulture);
        if (width is < 1 or > MaxScreenSize || height is < 1 or > MaxScreenSize)
        {
            throw new FormatException($"a screen from 1 x 1 to {MaxScreenSize} x {MaxScreenSize}, not {width} x {height}");
        }

        var position = new Vector2(Float(parts[4]), Float(parts[5]));
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            throw new FormatException("a pointer that is not at a number");
        }

        var flags = int.Parse(parts[6], CultureInfo.InvariantCulture);
        var pointer = new PointerFeed(position, (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0);
        return new TapeFrame(seconds, width, height, pointer, Hex(parts[7]), parts.Length > 8 ? Hex(parts[8]) : 0, parts.Length > 9 ? Hex(parts[9]) : 0);
    }

    /// <summary>A bad line as its error quotes it: long enough to recognise, never a flood.</summary>
    private static string Quote(string line) => line.Length > 100 ? line[..100] + "..." : line;

    private static ulong Hex(string text) => ulong.Parse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    private static float Float(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}

/// <summary>
/// Writes each frame's input to a file as it happens (flushed every second of frames), so even a
/// session that is killed leaves its input behind, and every reading of the local clock (vitality
/// refills by it) on a line before the frame that took it. Made before the game boots, so the
/// readings of the boot are kept too. Goes after the bot among the host's services.
/// </summary>
public sealed class InputRecorder : IHostService, IDisposable
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly StreamWriter _writer;
    private readonly Func<DateTime> _clock;
    private PointerFeed _pointer;
    private ulong _keys;
    private (ulong Presses, ulong Releases) _keyEdges;
    private TapePad? _pad;
    private int _width;
    private int _height;
    private int _frames;
    private bool _closed;

    /// <summary>Opens <paramref name="path"/> and keeps the current world's clock readings from now on.</summary>
    public InputRecorder(string path, int seed)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _writer = new StreamWriter(full, append: false, new UTF8Encoding(false));
        _writer.WriteLine(InputTape.Header);
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}"));
        _clock = GameClock.Provider;
        GameClock.Provider = Read;
    }

    void IHostService.BeforeFrame(World world)
    {
        var input = world.Input;
        _pointer = input.PendingPointer;
        _keyEdges = input.PendingKeyEdges;
        _keys = 0;
        for (var i = 1; i < AllKeys.Length && i < 64; i++)
        {
            if (input.GetRawKey(AllKeys[i]))
            {
                _keys |= 1UL << i;
            }
        }

        _width = world.ScreenWidth;
        _height = world.ScreenHeight;
        _pad = TapePad.Of(world.Host.Gamepad);
    }

    void IHostService.AfterFrame(World world)
    {
        if (_pad is { } pad)
        {
            _writer.WriteLine(InputTape.PadLine(pad));
        }

        _writer.WriteLine(InputTape.FrameLine(new TapeFrame(world.Clock.UnscaledDeltaTime, _width, _height, _pointer, _keys, _keyEdges.Presses, _keyEdges.Releases)));
        if (++_frames % 60 == 0)
        {
            _writer.Flush();
        }
    }

    void IHostService.End(World world) => Dispose();

    public void Dispose()
    {
        _closed = true;
        _writer.Dispose();
    }

    private DateTime Read()
    {
        var now = _clock();

        // A reading after the end (the last save) has no frame to go with; the replay never needs it.
        if (!_closed)
        {
            _writer.WriteLine(InputTape.ClockLine(now));
        }

        return now;
    }
}

/// <summary>
/// Feeds a recorded session back in place of the host's input: each frame's pointer, keys,
/// controller, screen size and time step, and each clock reading in its turn; then asks the game to quit
/// after the last recorded frame. Made before the game boots, so the boot reads the recorded clock.
/// </summary>
public sealed class InputReplayer : IHostService
{
    private readonly InputTape _tape;
    private readonly Action<float> _setFrameSeconds;
    private readonly ReplayedPad _pad = new();
    private int _next;
    private int _reading;
    private bool _toldClockRanOut;

    public InputReplayer(InputTape tape, Action<float> setFrameSeconds)
    {
        _tape = tape;
        _setFrameSeconds = setFrameSeconds;

        // A recording from before clock readings were kept has none: its replay reads the real clock, as it did then.
        if (tape.ClockReadings.Count > 0)
        {
            GameClock.Provider = NextReading;
        }
    }

    public bool Done => _next >= _tape.Frames.Count;

    void IHostService.BeforeFrame(World world)
    {
        // Only the recording's controller plays: one plugged in now must not play along.
        world.Host.Gamepad = null;
        if (Done)
        {
            return;
        }

        var frame = _tape.Frames[_next++];
        if (frame.Pad is { } pad)
        {
            _pad.State = pad;
            world.Host.Gamepad = _pad;
        }

        world.ScreenWidth = frame.Width;
        world.ScreenHeight = frame.Height;
        world.Input.RestorePointer(frame.Pointer);
        world.Input.RestoreKeys(frame.Keys, frame.KeyPresses, frame.KeyReleases);
        _setFrameSeconds(frame.Seconds);
    }

    void IHostService.AfterFrame(World world)
    {
        if (Done)
        {
            Application.Quit();
        }
    }

    private DateTime NextReading()
    {
        if (_reading < _tape.ClockReadings.Count)
        {
            return _tape.ClockReadings[_reading++];
        }

        // The game reads the clock more often than it did when recorded: it has gone its own way.
        if (!_toldClockRanOut)
        {
            _toldClockRanOut = true;
            Log.Warning($"The replay read the clock more often than the recording did ({_tape.ClockReadings.Count} readings): the time stands still at the last one");
        }

        return _tape.ClockReadings[^1];
    }
}
