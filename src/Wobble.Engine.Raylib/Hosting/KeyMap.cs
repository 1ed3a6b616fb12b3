/*
 * Pairs raylib's keys with the engine's; KeyEdges looks queued presses up by the first and copies
 * held states to the second, so an unlisted key never reaches the input through it.
 */
using Raylib_cs;

namespace Wobble.Engine.Raylib;

/// <summary>The keys the desktop host reports, as raylib names them.</summary>
internal static class KeyMap
{
    public static readonly (KeyboardKey From, Key To)[] Keys = Build();

    private static (KeyboardKey, Key)[] Build()
    {
        // A From code must stay below 512, the size of KeyEdges' table; were a To listed twice,
        // the later pair's held state would overwrite the earlier's.
        var keys = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
            (KeyboardKey.F1, Key.F1),
            (KeyboardKey.F2, Key.F2),
            (KeyboardKey.F3, Key.F3),
            (KeyboardKey.F4, Key.F4),
            (KeyboardKey.F11, Key.F11),
            (KeyboardKey.LeftAlt, Key.LeftAlt),
            (KeyboardKey.RightAlt, Key.RightAlt),
        };
        // Relies on both enums running A to Z without gaps: i = 25 pairs Z with Z.
        for (var i = 0; i < 26; i++)
        {
            keys.Add((KeyboardKey.A + i, Key.A + i));
        }

        // Likewise by offset: i = 7 pairs Seven with D0 + 7.
        for (var i = 0; i < 10; i++)
        {
            keys.Add((KeyboardKey.Zero + i, Key.D0 + i));
        }

        return [.. keys];
    }
}
