using System.Numerics;

namespace Wobble.Engine;

/// <summary>Keys the hosts report. The game is played with the pointer; keys serve sandboxes and tools.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Tab, Backspace,
    Left, Right, Up, Down,
    F1, F2, F3, F4,
}

/// <summary>
/// This frame's pointer and keys. The host writes the raw state before each frame; the world
/// latches it at the start of the frame, so edges (went down, went up) last exactly one frame.
/// Positions are screen pixels with the origin at the bottom left and y upwards, like the UI.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _rawKeys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _keysBefore = new bool[Enum.GetValues<Key>().Length];
    private Vector2 _rawPosition;
    private bool _rawDown;
    private bool _downBefore;
    private bool _pressQueued;
    private bool _releaseQueued;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerDown { get; private set; }

    /// <summary>The pointer was pressed in this frame.</summary>
    public bool PointerWentDown { get; private set; }

    /// <summary>The pointer was released in this frame.</summary>
    public bool PointerWentUp { get; private set; }

    /// <summary>Host side: the pointer's current position and button state.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        _rawPosition = position;
        if (down && !_rawDown)
        {
            _pressQueued = true;
        }
        else if (!down && _rawDown)
        {
            _releaseQueued = true;
        }

        _rawDown = down;
    }

    public void SetKey(Key key, bool down) => _rawKeys[(int)key] = down;

    /// <summary>What the host has fed since the last frame, edges included: recorders read it.</summary>
    public PointerFeed PendingPointer => new(_rawPosition, _rawDown, _pressQueued, _releaseQueued);

    /// <summary>A key as the host last fed it.</summary>
    public bool GetRawKey(Key key) => _rawKeys[(int)key];

    /// <summary>Replays put back a recorded feed exactly, edges included, in place of the host's.</summary>
    public void RestorePointer(PointerFeed feed)
    {
        _rawPosition = feed.Position;
        _rawDown = feed.Down;
        _pressQueued = feed.PressQueued;
        _releaseQueued = feed.ReleaseQueued;
    }

    public bool GetKey(Key key) => _keys[(int)key];

    public bool GetKeyDown(Key key) => _keys[(int)key] && !_keysBefore[(int)key];

    public bool GetKeyUp(Key key) => !_keys[(int)key] && _keysBefore[(int)key];

    internal void Latch()
    {
        PointerPosition = _rawPosition;

        // A press and release that both land between two frames still count as a tap.
        PointerWentDown = _pressQueued || (_rawDown && !_downBefore);
        PointerWentUp = _releaseQueued && (PointerWentDown || _downBefore);
        PointerDown = _rawDown || (PointerWentDown && PointerWentUp);
        _downBefore = _rawDown;
        _pressQueued = false;
        _releaseQueued = false;

        Array.Copy(_keys, _keysBefore, _keys.Length);
        Array.Copy(_rawKeys, _keys, _keys.Length);
    }
}

/// <summary>The pointer as fed between two frames: its last position and button, and the edges seen.</summary>
public readonly record struct PointerFeed(Vector2 Position, bool Down, bool PressQueued, bool ReleaseQueued);

/// <summary>The current world's input, for game code.</summary>
public static class Input
{
    public static Vector2 PointerPosition => World.Current.Input.PointerPosition;

    public static bool PointerDown => World.Current.Input.PointerDown;

    public static bool PointerWentDown => World.Current.Input.PointerWentDown;

    public static bool PointerWentUp => World.Current.Input.PointerWentUp;

    public static bool GetKey(Key key) => World.Current.Input.GetKey(key);

    public static bool GetKeyDown(Key key) => World.Current.Input.GetKeyDown(key);
}

/// <summary>The size of the window's drawing area in pixels.</summary>
public static class Screen
{
    public static int Width => World.Current.ScreenWidth;

    public static int Height => World.Current.ScreenHeight;
}
