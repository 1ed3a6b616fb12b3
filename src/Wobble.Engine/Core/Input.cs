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

    // One notch of the mouse wheel, fed as a tap: recordings and replays keep it like a key.
    WheelUp, WheelDown,
}

/// <summary>
/// This frame's pointer and keys. The host writes the raw state before each frame (and may write
/// it many times between frames); the world latches it at the start of the frame, so edges (went
/// down, went up) last exactly one frame. Every edge the host saw is kept, in order, for the
/// pointer and for each key: a frame takes at most one press and the release after it, and later
/// edges wait for the next frame.
/// Positions are screen pixels with the origin at the bottom left and y upwards, like the UI.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysWentDown = new bool[KeyCount];
    private readonly bool[] _keysWentUp = new bool[KeyCount];

    // Where each key's edges have left it (a tap ends up), and which keys' next edges wait a frame.
    private readonly bool[] _keysAfter = new bool[KeyCount];
    private readonly bool[] _keysWaiting = new bool[KeyCount];
    private readonly List<(Key Key, bool Down)> _keyEdges = new(32);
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

    /// <summary>Host side: a key's current state; every change is kept as an edge, so a press shorter than a frame still counts.</summary>
    public void SetKey(Key key, bool down)
    {
        if (_rawKeys[(int)key] != down)
        {
            _keyEdges.Add((key, down));
            _rawKeys[(int)key] = down;
        }
    }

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

    /// <summary>The key is held this frame (a press and release within the frame count as held for it).</summary>
    public bool GetKey(Key key) => _keys[(int)key];

    public bool GetKeyDown(Key key) => _keysWentDown[(int)key];

    public bool GetKeyUp(Key key) => _keysWentUp[(int)key];

    /// <summary>Recorders read this: per key (bit <c>1 &lt;&lt; (int)key</c>), whether a press or a release is waiting for the next frame.</summary>
    public (ulong Presses, ulong Releases) PendingKeyEdges
    {
        get
        {
            ulong presses = 0, releases = 0;
            foreach (var (key, down) in _keyEdges)
            {
                if (down)
                {
                    presses |= 1UL << (int)key;
                }
                else
                {
                    releases |= 1UL << (int)key;
                }
            }

            return (presses, releases);
        }
    }

    /// <summary>Replays put back a recorded key feed, edges included, in place of the host's: as <see cref="RestorePointer"/> does, key by key.</summary>
    public void RestoreKeys(ulong down, ulong presses, ulong releases)
    {
        _keyEdges.Clear();
        for (var k = 1; k < KeyCount && k < 64; k++)
        {
            var bit = 1UL << k;
            var key = (Key)k;
            var at = _keysAfter[k];
            void Edge(bool to)
            {
                if (to != at)
                {
                    _keyEdges.Add((key, to));
                    at = to;
                }
            }

            if ((presses & bit) != 0 && (releases & bit) != 0)
            {
                Edge(!at);
                Edge(!at);
            }
            else if ((presses & bit) != 0)
            {
                Edge(true);
            }
            else if ((releases & bit) != 0)
            {
                Edge(false);
            }

            Edge((down & bit) != 0);
            _rawKeys[k] = (down & bit) != 0;
        }
    }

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

        LatchKeys();
    }

    // The pointer's rule, key by key: once a key's edge must wait, its later ones wait behind it.
    private void LatchKeys()
    {
        Array.Clear(_keysWentDown);
        Array.Clear(_keysWentUp);
        Array.Clear(_keysWaiting);
        var kept = 0;
        for (var i = 0; i < _keyEdges.Count; i++)
        {
            var (key, edgeDown) = _keyEdges[i];
            var k = (int)key;
            if (!_keysWaiting[k] && edgeDown == _keysAfter[k])
            {
                continue; // Changes nothing.
            }

            if (_keysWaiting[k] || (edgeDown && (_keysWentDown[k] || _keysWentUp[k])) || (!edgeDown && _keysWentUp[k]))
            {
                _keysWaiting[k] = true;
                _keyEdges[kept++] = _keyEdges[i];
                continue;
            }

            _keysWentDown[k] |= edgeDown;
            _keysWentUp[k] |= !edgeDown;
            _keysAfter[k] = edgeDown;
        }

        _keyEdges.RemoveRange(kept, _keyEdges.Count - kept);
        for (var k = 0; k < KeyCount; k++)
        {
            _keys[k] = _keysAfter[k] || (_keysWentDown[k] && _keysWentUp[k]);
        }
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
