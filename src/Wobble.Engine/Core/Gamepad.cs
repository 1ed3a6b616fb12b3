namespace Wobble.Engine;

/// <summary>The controller buttons the game reads, named by where they sit on a common pad.</summary>
public enum PadButton
{
    /// <summary>The bottom face button.</summary>
    A,

    /// <summary>The right face button.</summary>
    B,
    X,
    Y,
    Start,
    Back,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}

/// <summary>A game controller as the host reads it; the host polls it once per frame.</summary>
public interface IGamepad
{
    /// <summary>Whether a controller is plugged in now.</summary>
    bool IsConnected { get; }

    /// <summary>The left stick's sideways deflection, −1 (left) to 1 (right).</summary>
    float LeftStickX { get; }

    bool IsDown(PadButton button);
}

/// <summary>
/// This frame's controller: latched from the host's pad at the start of the frame, like the
/// pointer and keys, so a button's press lasts exactly one frame. A pad that is unplugged reads as
/// nothing held; one plugged in is read from the next frame on.
/// </summary>
public sealed class PadState
{
    /// <summary>Stick deflections below this read as 0: a resting stick is rarely exactly centred.</summary>
    public const float DeadZone = 0.2f;

    private static readonly int Count = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _down = new bool[Count];
    private readonly bool[] _before = new bool[Count];

    public bool IsConnected { get; private set; }

    /// <summary>The left stick's sideways deflection, 0 inside the dead zone.</summary>
    public float LeftStickX { get; private set; }

    public bool GetButton(PadButton button) => _down[(int)button];

    /// <summary>The button went down in this frame.</summary>
    public bool GetButtonDown(PadButton button) => _down[(int)button] && !_before[(int)button];

    /// <summary>Reads the host's pad (none: no controller can be read) into this frame's state.</summary>
    public void Latch(IGamepad? pad)
    {
        Array.Copy(_down, _before, Count);
        IsConnected = pad is { IsConnected: true };
        var x = IsConnected ? pad!.LeftStickX : 0f;
        LeftStickX = float.IsFinite(x) && MathF.Abs(x) >= DeadZone ? Math.Clamp(x, -1f, 1f) : 0f;
        for (var i = 0; i < Count; i++)
        {
            _down[i] = IsConnected && pad!.IsDown((PadButton)i);
        }
    }
}

/// <summary>The current world's controller, for game code.</summary>
public static class Gamepad
{
    public static bool IsConnected => World.Current.Pad.IsConnected;

    public static float LeftStickX => World.Current.Pad.LeftStickX;

    public static bool GetButton(PadButton button) => World.Current.Pad.GetButton(button);

    public static bool GetButtonDown(PadButton button) => World.Current.Pad.GetButtonDown(button);
}
