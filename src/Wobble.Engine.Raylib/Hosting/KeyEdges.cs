using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Wobble.Engine.Raylib;

/// <summary>
/// Every press and release of the keys the game uses, in order, into the world's input. raylib
/// keeps the presses since its last poll in a queue (each poll empties it) and each key's state
/// at the poll, so a press and release between two polls show only as a queued press of a key
/// that is up again. Drained after every poll, so a tap shorter than a frame still counts.
/// </summary>
internal static class KeyEdges
{
    private static readonly Key[] ByCode = Build();

    /// <summary>Feeds the edges raylib saw at its last poll into <paramref name="input"/>.</summary>
    public static void Drain(InputState input)
    {
        for (var code = (int)RL.GetKeyPressed(); code != 0; code = (int)RL.GetKeyPressed())
        {
            if (code > 0 && code < ByCode.Length && ByCode[code] is var key and not Key.None)
            {
                // Down already and pressed again: it was let go in between.
                if (input.GetRawKey(key))
                {
                    input.SetKey(key, false);
                }

                input.SetKey(key, true);
            }
        }

        foreach (var (from, to) in KeyMap.Keys)
        {
            input.SetKey(to, RL.IsKeyDown(from));
        }
    }

    private static Key[] Build()
    {
        var codes = new Key[512];
        foreach (var (from, to) in KeyMap.Keys)
        {
            codes[(int)from] = to;
        }

        return codes;
    }
}
