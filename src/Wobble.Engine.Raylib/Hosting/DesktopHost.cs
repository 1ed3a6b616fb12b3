using System.Numerics;
using Raylib_cs;
using Wobble.Engine.Raylib.UI;
using RL = Raylib_cs.Raylib;

namespace Wobble.Engine.Raylib;

/// <summary>
/// Runs the frame loop in a resizable window: the mouse is the single pointer, a few keys are
/// reported, the main camera's view is drawn, then each service's <see cref="IHostService.Draw"/>.
/// Closing the window ends the game cleanly (end notice, store saved).
/// </summary>
public sealed class DesktopHost(World world)
{
    public World World { get; } = world;

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string Title { get; set; } = "Wobble";

    /// <summary>Frames to run; none runs until the window is closed or the game quits.</summary>
    public int? Frames { get; set; }

    /// <summary>When set, frame <see cref="ScreenshotFrame"/> is written there as a PNG and the game ends.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>The frame (1 for the first) the screenshot shows.</summary>
    public int ScreenshotFrame { get; set; } = 60;

    /// <summary>
    /// Called on this thread once the window is open, before anything else uses the world: a start
    /// made elsewhere while the window opened is joined here (an exception from it ends the run).
    /// </summary>
    public Action? Opened { get; set; }

    /// <summary>Platform pieces run beside the loop: the audio device, the UI drawer.</summary>
    public List<IHostService> Services { get; } = [];

    /// <summary>When set (a replay, in a service's before-frame call), the next frame steps by this instead of the clock.</summary>
    public float? NextFrameSeconds { get; set; }

    public int FramesRun { get; private set; }

    // The X server's own record of the button where it can be had (see X11Buttons), else raylib's.
    private X11Buttons? _buttons;
    private bool _buttonDown;

    /// <summary>Why no window can be opened here, or none when one can; cheap, and calls no native graphics code.</summary>
    public static string? DisplayProblem() => DisplayProbe.Problem();

    /// <summary>Opens the window, runs until it closes or the game ends, then closes it.</summary>
    /// <exception cref="InvalidOperationException">No window could be opened (no display).</exception>
    public void Run()
    {
        FramesRun = 0;
        if (DisplayProbe.Problem() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);

        // A screenshot opens the window as it was kept but never changes what is kept.
        var window = new DesktopWindow(Application.DataPath, keepPlacement: ScreenshotPath is null);
        try
        {
            window.Open(Width, Height, Title);
            TimeMarks.Mark("window open");
            DisplayProbe.Release();
            Opened?.Invoke();
            TimeMarks.Mark("start joined");

            // Escape is a key like any other; only closing the window ends the game.
            RL.SetExitKey(KeyboardKey.Null);
            World.Host.FontAtlases = FontAtlases.Create;
            World.Host.Gamepad = new RaylibGamepad();
            World.Host.Window = window;
            _buttons = X11Buttons.TryOpen();
            var renderer = new SceneRenderer();
            try
            {
                using var lifetime = new HostLifetime(World, Services);
                WindowsLocale.Apply();
                Log.Info($"Window open at {RL.GetScreenWidth()} x {RL.GetScreenHeight()}, picture {window.Box.Width} x {window.Box.Height}");
                try
                {
                    Loop(renderer, lifetime, window);
                }
                catch (Exception ex)
                {
                    lifetime.Fail(ex);
                    throw;
                }

                if (RL.WindowShouldClose())
                {
                    lifetime.EndedBy(Application.EndReasons.Window);
                }
            }
            finally
            {
                renderer.Dispose();
            }
        }
        finally
        {
            DisplayProbe.Release();
            World.Host.Gamepad = null;
            World.Host.Window = null;
            _buttons?.Dispose();
            _buttons = null;
            window.Dispose();
            if (RL.IsWindowReady())
            {
                RL.CloseWindow();
            }

            TimeMarks.Mark("window closed");
        }
    }

    /// <summary>Logged once the window has shown its first frames: the scene takes input from here on (tests wait for it).</summary>
    public const string ReadyLine = "Ready: the first frames are shown";

    private const int ReadyFrames = 3;

    private void Loop(SceneRenderer renderer, HostLifetime lifetime, DesktopWindow window)
    {
        // raylib would wait for the frame inside EndDrawing and poll the mouse once a frame, missing
        // a click shorter than a frame; the host paces the frames itself and polls while it waits.
        RL.SetTargetFPS(0);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frameStart = clock.Elapsed;
        while (!lifetime.StopRequested && !RL.WindowShouldClose() && (Frames is not { } limit || FramesRun < limit))
        {
            var now = clock.Elapsed;
            var elapsed = (float)(now - frameStart).TotalSeconds;
            frameStart = now;

            window.Update();
            FeedInput(window);
            lifetime.BeforeFrame();

            // A screenshot shows the scene at a known time, however fast the machine draws.
            World.Step(NextFrameSeconds ?? (ScreenshotPath is null ? elapsed : 1f / 60f));
            if (FramesRun == 0)
            {
                TimeMarks.Mark("first frame stepped");
            }
            NextFrameSeconds = null;
            lifetime.AfterFrame();
            FramesRun++;
            window.FullscreenKeys(World.Input);

            RL.BeginDrawing();
            window.BeginPicture();
            renderer.Draw(World);
            UiRenderer.Draw(World);
            lifetime.Draw();
            window.EndPicture();
            if (ScreenshotPath is { } path && FramesRun == ScreenshotFrame)
            {
                Capture(path);
                Application.Quit();
            }

            // EndDrawing polls: what it saw is drained now, before the next poll empties raylib's queue.
            RL.EndDrawing();
            KeyEdges.Drain(World.Input);
            if (FramesRun == 1)
            {
                TimeMarks.Mark("first frame drawn");
            }

            if (FramesRun == ReadyFrames)
            {
                Log.Info(ReadyLine);
            }

            WaitForNextFrame(clock, frameStart, lifetime, window);
        }
    }

    /// <summary>Waits out the frame at the target rate, polling input about every millisecond.</summary>
    private void WaitForNextFrame(System.Diagnostics.Stopwatch clock, TimeSpan frameStart, HostLifetime lifetime, DesktopWindow window)
    {
        var fps = Application.TargetFrameRate;
        if (fps <= 0)
        {
            return;
        }

        var next = frameStart + TimeSpan.FromSeconds(1d / fps);
        while (clock.Elapsed is var now && now < next && !lifetime.StopRequested)
        {
            // A sleep can run long (a system timer tick); the last moments are waited out awake.
            if (next - now > TimeSpan.FromMilliseconds(2))
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.Yield();
            }

            RL.PollInputEvents();
            FeedPointer(window);
            KeyEdges.Drain(World.Input);
        }
    }

    private void FeedInput(DesktopWindow window)
    {
        var input = World.Input;

        // The game sees only its portrait picture; the pointer is mapped into it.
        World.ScreenWidth = window.Box.Width;
        World.ScreenHeight = window.Box.Height;

        // A screenshot shows the game running, whatever the desktop's focus does meanwhile.
        World.HasFocus = ScreenshotPath is not null || window.Focused;
        FeedPointer(window);
        KeyEdges.Drain(input);
        FeedWheel(input);
    }

    // Each notch is a press and release of its wheel key; a notch past the first waits a frame.
    private static void FeedWheel(InputState input)
    {
        var move = RL.GetMouseWheelMove();
        var key = move > 0f ? Key.WheelUp : Key.WheelDown;
        for (var notches = (int)MathF.Min(MathF.Ceiling(MathF.Abs(move)), 8f); notches > 0; notches--)
        {
            input.SetKey(key, true);
            input.SetKey(key, false);
        }
    }

    private void FeedPointer(DesktopWindow window)
    {
        // In the portrait picture's pixels, y up from its bottom, whatever the window's shape.
        var at = window.Pointer();
        if (_buttons is { } buttons)
        {
            // Every edge the server saw, in order; a press counts only over our window.
            buttons.Drain(down =>
            {
                if (!down || RL.IsCursorOnScreen())
                {
                    _buttonDown = down;
                    World.Input.SetPointer(at, down);
                }
            });
            World.Input.SetPointer(at, _buttonDown);
            return;
        }

        World.Input.SetPointer(at, RL.IsMouseButtonDown(MouseButton.Left));
    }

    private static void Capture(string path)
    {
        // Read the back buffer before it is swapped; TakeScreenshot would drop the folder from the path.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);

            // raylib picks the format by the extension; write a PNG beside it and move it into place,
            // so any name gets a PNG.
            var png = full + ".part.png";
            if (!RL.ExportImage(image, png))
            {
                throw new IOException($"the screenshot could not be written to {full}");
            }

            File.Move(png, full, overwrite: true);

            Log.Info($"Screenshot written to {full}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
