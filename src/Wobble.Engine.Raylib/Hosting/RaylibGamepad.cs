using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Wobble.Engine.Raylib;

/// <summary>
/// The first controller raylib knows, looked for again every frame, so a pad plugged in (or a
/// second one left alone when the first is pulled) is read at once. Buttons by their place on the
/// pad: the bottom face button is A, the right one B, the small middle ones Back and Start.
/// </summary>
internal sealed class RaylibGamepad : IGamepad
{
    // raylib keeps four pads.
    private const int Slots = 4;

    private static readonly GamepadButton[] Buttons =
    [
        GamepadButton.RightFaceDown,
        GamepadButton.RightFaceRight,
        GamepadButton.RightFaceLeft,
        GamepadButton.RightFaceUp,
        GamepadButton.MiddleRight,
        GamepadButton.MiddleLeft,
        GamepadButton.LeftFaceUp,
        GamepadButton.LeftFaceDown,
        GamepadButton.LeftFaceLeft,
        GamepadButton.LeftFaceRight,
    ];

    private int _pad = -1;

    public bool IsConnected => Find() >= 0;

    public float LeftStickX => Find() is var pad and >= 0 ? RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX) : 0f;

    public bool IsDown(PadButton button) => Find() is var pad and >= 0 && RL.IsGamepadButtonDown(pad, Buttons[(int)button]);

    private int Find()
    {
        if (_pad >= 0 && RL.IsGamepadAvailable(_pad))
        {
            return _pad;
        }

        _pad = -1;
        for (var i = 0; i < Slots; i++)
        {
            if (RL.IsGamepadAvailable(i))
            {
                _pad = i;
                break;
            }
        }

        return _pad;
    }
}
