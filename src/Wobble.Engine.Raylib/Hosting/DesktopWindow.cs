using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Wobble.Engine.Raylib;

/// <summary>
/// The game's window: opened where it was last time (on a monitor that exists), with the game's
/// icon; F11 or Alt+Enter switch it between a window and borderless fullscreen; and every frame is
/// drawn into a portrait picture that is shown in the window's <see cref="Letterbox"/> with bars,
/// so 3D and UI keep their shape in a window of any size.
/// </summary>
internal sealed class DesktopWindow : IWindowMode, IDisposable
{
    private const string IconPath = "Views/Common/Texture/app_icon";

    private readonly string _placementDirectory;
    private readonly bool _keepPlacement;
    private RenderTexture2D _picture;
    private WindowPlacement? _windowed;
    private bool _wasFocused = true;

    /// <param name="placementDirectory">Where the window's placement is kept (the data folder).</param>
    /// <param name="keepPlacement">Whether the placement is written back when the window closes.</param>
    public DesktopWindow(string placementDirectory, bool keepPlacement)
    {
        _placementDirectory = placementDirectory;
        _keepPlacement = keepPlacement;
    }

    /// <summary>Where the picture sits in the window now.</summary>
    public Letterbox Box { get; private set; }

    /// <summary>Whether the window has the focus and is not minimised.</summary>
    public bool Focused { get; private set; } = true;

    public bool Fullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Opens the window at <paramref name="width"/> x <paramref name="height"/>, or as it was left.</summary>
    public void Open(int width, int height, string title)
    {
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("no window could be opened (is there a display?)");
        }

        RL.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        SetIcon();
        if (WindowPlacement.Load(_placementDirectory) is { } kept)
        {
            var monitors = Monitors();
            var placement = kept.KeepOnScreen(monitors);
            placement = placement.FitInside(WorkArea(MostOf(placement.Area, monitors)));
            Log.Info($"Window placed as it was left: {placement.Width} x {placement.Height} at {placement.X}, {placement.Y}{(placement.Fullscreen ? ", fullscreen" : "")}");
            RL.SetWindowSize(placement.Width, placement.Height);
            RL.SetWindowPosition(placement.X, placement.Y);
            _windowed = placement with { Fullscreen = false };
            if (placement.Fullscreen)
            {
                RL.ToggleBorderlessWindowed();
            }
        }
        else
        {
            // The first start: at most the work area of the monitor it opened on (a small screen
            // would hide the bottom of the picture), with the portrait shape.
            var position = RL.GetWindowPosition();
            var opened = new WindowPlacement((int)position.X, (int)position.Y, width, height, false);
            var fitted = opened.FitInside(WorkArea(MostOf(opened.Area, Monitors())));
            if (fitted != opened)
            {
                Log.Info($"Window made {fitted.Width} x {fitted.Height} to fit the screen's work area");
                RL.SetWindowSize(fitted.Width, fitted.Height);
                RL.SetWindowPosition(fitted.X, fitted.Y);
            }
        }

        Layout();
    }

    /// <summary>
    /// After each frame: F11 or Alt+Enter pressed in it switch fullscreen. Read from the frame's
    /// input, which keeps every press; raylib's own "pressed" compares only its last two polls.
    /// </summary>
    public void FullscreenKeys(InputState input)
    {
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && (input.GetKeyDown(Key.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            ToggleFullscreen();
        }
    }

    /// <summary>Once a frame, before input: the window's size and focus.</summary>
    public void Update()
    {
        if (!Fullscreen && !RL.IsWindowMinimized())
        {
            // A new record only when the window moved or changed size: frames allocate nothing.
            var position = RL.GetWindowPosition();
            int x = (int)position.X, y = (int)position.Y, w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
            if (_windowed is not { } last || (last.X, last.Y, last.Width, last.Height) != (x, y, w, h))
            {
                _windowed = new WindowPlacement(x, y, w, h, false);
            }
        }

        var focused = RL.IsWindowFocused() && !RL.IsWindowMinimized();
        if (focused != _wasFocused)
        {
            Log.Info(focused ? "The window has the focus again" : "The window lost the focus");
            _wasFocused = focused;
        }

        Focused = focused;
        Layout();
    }

    /// <summary>The window has the picture's own shape and size: the frame is drawn straight into it, with no picture to copy.</summary>
    public bool DrawsStraight { get; private set; }

    /// <summary>Starts drawing the frame into the portrait picture.</summary>
    public void BeginPicture()
    {
        if (!DrawsStraight)
        {
            RL.BeginTextureMode(_picture);
        }
    }

    /// <summary>Ends the picture and shows it in its box, with bars around it.</summary>
    public void EndPicture()
    {
        if (DrawsStraight)
        {
            return;
        }

        RL.EndTextureMode();
        RL.ClearBackground(Raylib_cs.Color.Black);

        // Copied as it is: blending would let the bars' black through wherever the UI left the
        // picture's alpha below one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var box = Box;
        var texture = _picture.Texture;
        RL.DrawTexturePro(
            texture,
            new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(box.X, box.Y, box.Width * box.Scale, box.Height * box.Scale),
            Vector2.Zero,
            0f,
            Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The mouse in picture pixels, y counted up from the bottom as the engine does.</summary>
    public Vector2 Pointer()
    {
        var p = Box.ToPicture(RL.GetMousePosition());
        return new Vector2(p.X, Box.Height - p.Y);
    }

    /// <summary>Keeps the window's placement for the next launch and lets the picture go.</summary>
    public void Dispose()
    {
        if (_keepPlacement && _windowed is { } windowed && RL.IsWindowReady())
        {
            try
            {
                (windowed with { Fullscreen = Fullscreen }).Save(_placementDirectory);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The window's placement could not be kept: {ex.Message}");
            }
        }

        if (_picture.Id != 0)
        {
            RL.UnloadRenderTexture(_picture);
            _picture = default;
        }
    }

    /// <summary>Switches between the window and borderless fullscreen.</summary>
    public void ToggleFullscreen()
    {
        RL.ToggleBorderlessWindowed();
        Log.Info(Fullscreen ? "Fullscreen" : "Windowed");
    }

    private void Layout()
    {
        // A minimised window has no size worth a new picture; the old one waits for its return.
        if ((_picture.Id != 0 || DrawsStraight) && (RL.IsWindowMinimized() || RL.GetScreenWidth() <= 0 || RL.GetScreenHeight() <= 0))
        {
            return;
        }

        var box = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());
        Box = box;

        // A window of the picture's shape needs no picture: its copy would only cost fill.
        DrawsStraight = box is { X: 0f, Y: 0f, Scale: 1f } && box.Width == RL.GetScreenWidth() && box.Height == RL.GetScreenHeight();
        if (_picture.Id != 0 && (DrawsStraight || _picture.Texture.Width != box.Width || _picture.Texture.Height != box.Height))
        {
            RL.UnloadRenderTexture(_picture);
            _picture = default;
        }

        if (DrawsStraight || _picture.Id != 0)
        {
            return;
        }

        _picture = RL.LoadRenderTexture(box.Width, box.Height);
        RL.SetTextureFilter(_picture.Texture, TextureFilter.Bilinear);
    }

    /// <summary>The monitor that holds most of <paramref name="window"/>, or the first.</summary>
    private static ScreenArea MostOf(ScreenArea window, List<ScreenArea> monitors)
    {
        var best = monitors.Count > 0 ? monitors[0] : new ScreenArea(0, 0, 0, 0);
        var most = -1L;
        foreach (var monitor in monitors)
        {
            var (w, h) = window.Overlap(monitor);
            if ((long)w * h > most)
            {
                most = (long)w * h;
                best = monitor;
            }
        }

        return best;
    }

    /// <summary>The part of <paramref name="monitor"/> the desktop leaves to windows: less its panels, where a window manager says.</summary>
    private static ScreenArea WorkArea(ScreenArea monitor)
    {
        if (DisplayProbe.WorkArea() is not { } work)
        {
            return monitor;
        }

        // The published area spans every monitor; its part on this one is what counts.
        var x = Math.Max(monitor.X, work.X);
        var y = Math.Max(monitor.Y, work.Y);
        var right = Math.Min(monitor.X + monitor.Width, work.X + work.Width);
        var bottom = Math.Min(monitor.Y + monitor.Height, work.Y + work.Height);
        return right > x && bottom > y ? new ScreenArea(x, y, right - x, bottom - y) : monitor;
    }

    private static List<ScreenArea> Monitors()
    {
        var monitors = new List<ScreenArea>();
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var p = RL.GetMonitorPosition(i);
            monitors.Add(new ScreenArea((int)p.X, (int)p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }

        // The current monitor first: a window that fits nowhere comes back there.
        var current = RL.GetCurrentMonitor();
        if (current > 0 && current < monitors.Count)
        {
            (monitors[0], monitors[current]) = (monitors[current], monitors[0]);
        }

        return monitors;
    }

    private static void SetIcon()
    {
        var path = Resources.FilePath(IconPath, ".png");
        if (!File.Exists(path) || RegularFile.IsSpecial(path))
        {
            Log.Warning($"The window icon {path} is missing");
            return;
        }

        var image = RL.LoadImage(path);
        if (image.Width > 0)
        {
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            RL.SetWindowIcon(image);
        }

        RL.UnloadImage(image);
    }
}
