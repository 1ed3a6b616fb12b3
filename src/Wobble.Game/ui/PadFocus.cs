using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>
/// A controller's way over a panel's buttons: the d-pad moves a frame from one to the next (down
/// and right go on, up and left go back, round the ends) and A presses the one framed.
/// </summary>
public static class PadFocus
{
    /// <summary>Reads this frame's d-pad and A for a panel with <paramref name="order"/> buttons.</summary>
    public static void Update(Button?[] order, Node? frame, ref int focus)
    {
        var step = Gamepad.GetButtonDown(PadButton.DPadDown) || Gamepad.GetButtonDown(PadButton.DPadRight) ? 1
            : Gamepad.GetButtonDown(PadButton.DPadUp) || Gamepad.GetButtonDown(PadButton.DPadLeft) ? -1
            : 0;
        if (step != 0)
        {
            Move(order, frame, ref focus, step);
        }
        else if (Gamepad.GetButtonDown(PadButton.A) && focus < order.Length && order[focus] is { IsAlive: true } button)
        {
            button.OnClick.Invoke();
        }
    }

    /// <summary>Moves the frame to the next (1) or previous (−1) button, round the ends.</summary>
    public static void Move(Button?[] order, Node? frame, ref int focus, int step)
    {
        focus = (((focus + step) % order.Length) + order.Length) % order.Length;
        if (frame is not { IsAlive: true } shown || order[focus]?.Node.GetComponent<RectTransform>() is not { } target
            || shown.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        shown.SetActive(true);
        rect.AnchoredPosition = target.AnchoredPosition;
        rect.SizeDelta = target.SizeDelta + new System.Numerics.Vector2(30f, 30f);
    }
}
