namespace Wobble.Engine;

/// <summary>
/// A platform piece a host runs beside the frame loop: an audio device, a UI drawer, a debug
/// overlay. Hosts call these in order of their list; every method is optional.
/// </summary>
public interface IHostService
{
    /// <summary>Once, after the window (if any) is open and before the first frame.</summary>
    void Start(World world)
    {
    }

    /// <summary>Every frame, before the world steps (after the host has fed input in).</summary>
    void BeforeFrame(World world)
    {
    }

    /// <summary>Every frame, after the world has stepped.</summary>
    void AfterFrame(World world)
    {
    }

    /// <summary>Hosts that draw call this inside the frame's drawing, after the 3D scene; the headless host never does.</summary>
    void Draw(World world)
    {
    }

    /// <summary>Once, when the game ends, after the end notice and the store's save.</summary>
    void End(World world)
    {
    }
}
