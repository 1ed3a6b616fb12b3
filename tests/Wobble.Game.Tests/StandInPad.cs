using Wobble.Engine;

namespace Wobble.Game.Tests;

/// <summary>A controller a test holds buttons of, plugged into the host seam as a real one is.</summary>
internal sealed class StandInPad : IGamepad
{
    public HashSet<PadButton> Held { get; } = [];

    public bool IsConnected { get; set; } = true;

    public float LeftStickX { get; set; }

    public bool IsDown(PadButton button) => Held.Contains(button);
}
