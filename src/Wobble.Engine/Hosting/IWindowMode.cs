namespace Wobble.Engine;

/// <summary>The window's fullscreen switch, as a host with a window offers it to the game.</summary>
public interface IWindowMode
{
    /// <summary>Whether the window fills the screen.</summary>
    bool Fullscreen { get; }

    /// <summary>Switches between the window and fullscreen, as F11 does.</summary>
    void ToggleFullscreen();
}
