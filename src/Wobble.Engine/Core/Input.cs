using System.Numerics;

namespace Wobble.Engine;

/// <summary>Keys the hosts report: the pointer plays the game, keys steer, start, pause and serve sandboxes.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Tab, Backspace,
    Left, Right, Up, Down,
    F1, F2, F3, F4,
    F11, LeftAlt, RightAlt,
}

/// <summary>
/// This frame's pointer and keys. The host writes the raw state before each frame (and may write
/// it many times between frames); the world latches it at the start of the frame, so edges (went
/// down, went up) last exactly one frame. Every edge the host saw is kept, in order: a frame takes
/// at most one press and the release after it, and later edges wait for the next frame.
/// Positions are screen pixels with the origin at the bottom left and y upwards, like the UI.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _rawKeys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _keysBefore = new bool[Enum.GetValues<Key>().Length];
    private readonly List<(bool Down, Vector2 Position)> _edges = new(16);
    private Vector2 _rawPosition;
    private bool _rawDown;
    private bool _downBefore;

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
        if (down != _rawDown)
        {
            _edges.Add((down, position));
        }

        _rawDown = down;
    }

    public void SetKey(Key key, bool down) => _rawKeys[(int)key] = down;

    /// <summary>What the host has fed since the last frame, edges included: recorders read it.</summary>
    public PointerFeed PendingPointer
    {
        get
        {
            var press = false;
            var release = false;
            foreach (var (down, _) in _edges)
            {
                press |= down;
                release |= !down;
            }

            return new(_rawPosition, _rawDown, press, release);
        }
    }

    /// <summary>A key as the host last fed it.</summary>
    public bool GetRawKey(Key key) => _rawKeys[(int)key];

    /// <summary>Replays put back a recorded feed exactly, edges included, in place of the host's.</summary>
    public void RestorePointer(PointerFeed feed)
    {
        // The edges are rebuilt from where the last frame left the button, in the one order it allows.
        _edges.Clear();
        var down = _downBefore;
        void Edge(bool to)
        {
            if (to != down)
            {
                _edges.Add((to, feed.Position));
                down = to;
            }
        }

        if (feed.PressQueued && feed.ReleaseQueued)
        {
            Edge(!down);
            Edge(!down);
        }
        else if (feed.PressQueued)
        {
            Edge(true);
        }
        else if (feed.ReleaseQueued)
        {
            Edge(false);
        }

        Edge(feed.Down);
        _rawPosition = feed.Position;
        _rawDown = feed.Down;
    }

    public bool GetKey(Key key) => _keys[(int)key];

    public bool GetKeyDown(Key key) => _keys[(int)key] && !_keysBefore[(int)key];

    public bool GetKeyUp(Key key) => !_keys[(int)key] && _keysBefore[(int)key];

    internal void Latch()
    {
        // A press and release that both land between two frames still count as a tap; a release
        // then a press (or a second tap) wait for the next frame, so their order is kept.
        var down = _downBefore;
        var wentDown = false;
        var wentUp = false;
        var taken = 0;
        var position = _rawPosition;
        for (; taken < _edges.Count; taken++)
        {
            var (edgeDown, at) = _edges[taken];
            if (edgeDown == down || (edgeDown && (wentDown || wentUp)) || (!edgeDown && wentUp))
            {
                break;
            }

            wentDown |= edgeDown;
            wentUp |= !edgeDown;
            down = edgeDown;
            position = at;
        }

        _edges.RemoveRange(0, taken);
        // An edge is seen where it happened, even when it reaches the frame late.
        PointerPosition = position;
        PointerWentDown = wentDown;
        PointerWentUp = wentUp;
        PointerDown = down || (wentDown && wentUp);
        _downBefore = down;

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
