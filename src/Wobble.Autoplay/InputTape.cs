using System.Globalization;
using System.Numerics;
using System.Text;
using Wobble.Engine;

namespace Wobble.Game.Autoplay;

/// <summary>One frame of input as it reached the game: the frame's time step, the screen, the pointer and the keys down.</summary>
public readonly record struct TapeFrame(float Seconds, int Width, int Height, PointerFeed Pointer, ulong Keys);

/// <summary>
/// A session's input: the seed and every frame's time step, screen size, pointer (edges
/// included) and keys. Text, one frame a line, so a bad run can be mailed and read.
/// </summary>
public sealed class InputTape
{
    public const string Header = "wobble-input 1";

    public int Seed { get; set; }

    public List<TapeFrame> Frames { get; } = [];

    public static InputTape Read(string path)
    {
        var tape = new InputTape();
        using var reader = new StreamReader(path);
        var number = 1;
        if (reader.ReadLine() != Header)
        {
            throw new ContentException($"{path}: not an input recording (the first line should be '{Header}')");
        }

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
                    tape.Seed = int.Parse(parts[1], CultureInfo.InvariantCulture);
                }
                else if (parts[0] == "f" && parts.Length == 8)
                {
                    var flags = int.Parse(parts[6], CultureInfo.InvariantCulture);
                    var pointer = new PointerFeed(
                        new Vector2(Float(parts[4]), Float(parts[5])),
                        (flags & 1) != 0,
                        (flags & 2) != 0,
                        (flags & 4) != 0);
                    var keys = ulong.Parse(parts[7], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                    tape.Frames.Add(new TapeFrame(Float(parts[1]), int.Parse(parts[2], CultureInfo.InvariantCulture), int.Parse(parts[3], CultureInfo.InvariantCulture), pointer, keys));
                }
                else
                {
                    throw new FormatException("unknown line");
                }
            }
            catch (Exception ex) when (ex is FormatException or OverflowException)
            {
                throw new ContentException($"{path}, line {number}: '{line}' is not a frame of input ({ex.Message})");
            }
        }

        return tape;
    }

    public static string FrameLine(in TapeFrame frame)
    {
        var p = frame.Pointer;
        var flags = (p.Down ? 1 : 0) | (p.PressQueued ? 2 : 0) | (p.ReleaseQueued ? 4 : 0);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"f {frame.Seconds:R} {frame.Width} {frame.Height} {p.Position.X:R} {p.Position.Y:R} {flags} {frame.Keys:x}");
    }

    private static float Float(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}

/// <summary>
/// Writes each frame's input to a file as it happens (flushed every second of frames), so even a
/// session that is killed leaves its input behind. Goes after the bot among the host's services.
/// </summary>
public sealed class InputRecorder : IHostService, IDisposable
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly StreamWriter _writer;
    private PointerFeed _pointer;
    private ulong _keys;
    private int _width;
    private int _height;
    private int _frames;

    public InputRecorder(string path, int seed)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _writer = new StreamWriter(full, append: false, new UTF8Encoding(false));
        _writer.WriteLine(InputTape.Header);
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}"));
    }

    void IHostService.BeforeFrame(World world)
    {
        var input = world.Input;
        _pointer = input.PendingPointer;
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
    }

    void IHostService.AfterFrame(World world)
    {
        _writer.WriteLine(InputTape.FrameLine(new TapeFrame(world.Clock.UnscaledDeltaTime, _width, _height, _pointer, _keys)));
        if (++_frames % 60 == 0)
        {
            _writer.Flush();
        }
    }

    void IHostService.End(World world) => Dispose();

    public void Dispose() => _writer.Dispose();
}

/// <summary>
/// Feeds a recorded session back in place of the host's input: each frame's pointer, keys,
/// screen size and time step, then asks the game to quit after the last recorded frame.
/// </summary>
public sealed class InputReplayer(InputTape tape, Action<float> setFrameSeconds) : IHostService
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private int _next;

    public bool Done => _next >= tape.Frames.Count;

    void IHostService.BeforeFrame(World world)
    {
        // A recording holds no controller: one still plugged in must not play along.
        world.Host.Gamepad = null;
        if (Done)
        {
            return;
        }

        var frame = tape.Frames[_next++];
        world.ScreenWidth = frame.Width;
        world.ScreenHeight = frame.Height;
        world.Input.RestorePointer(frame.Pointer);
        for (var i = 1; i < AllKeys.Length && i < 64; i++)
        {
            world.Input.SetKey(AllKeys[i], (frame.Keys & (1UL << i)) != 0);
        }

        setFrameSeconds(frame.Seconds);
    }

    void IHostService.AfterFrame(World world)
    {
        if (Done)
        {
            Application.Quit();
        }
    }
}
