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

    /// <summary>Platform pieces run beside the loop: the audio device, the UI drawer.</summary>
    public List<IHostService> Services { get; } = [];

    /// <summary>When set (a replay, in a service's before-frame call), the next frame steps by this instead of the clock.</summary>
    public float? NextFrameSeconds { get; set; }

    public int FramesRun { get; private set; }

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
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(Width, Height, Title);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("no window could be opened (is there a display?)");
        }

        // Escape is a key like any other; only closing the window ends the game.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(180, 320);
        var renderer = new SceneRenderer();
        try
        {
            using var lifetime = new HostLifetime(World, Services);
            Log.Info($"Window open at {RL.GetScreenWidth()} x {RL.GetScreenHeight()}");
            Loop(renderer, lifetime);
        }
        finally
        {
            renderer.Dispose();
            RL.CloseWindow();
        }
    }

    private void Loop(SceneRenderer renderer, HostLifetime lifetime)
    {
        var fps = int.MinValue;
        while (!HostLifetime.StopRequested && !RL.WindowShouldClose() && (Frames is not { } limit || FramesRun < limit))
        {
            if (Application.TargetFrameRate != fps)
            {
                fps = Application.TargetFrameRate;
                RL.SetTargetFPS(Math.Max(fps, 0));
            }

            FeedInput();
            lifetime.BeforeFrame();

            // A screenshot shows the scene at a known time, however fast the machine draws.
            World.Step(NextFrameSeconds ?? (ScreenshotPath is null ? RL.GetFrameTime() : 1f / 60f));
            NextFrameSeconds = null;
            lifetime.AfterFrame();
            FramesRun++;

            RL.BeginDrawing();
            renderer.Draw(World);
            UiRenderer.Draw(World);
            lifetime.Draw();
            if (ScreenshotPath is { } path && FramesRun == ScreenshotFrame)
            {
                Capture(path);
                Application.Quit();
            }

            RL.EndDrawing();
        }
    }

    private void FeedInput()
    {
        var input = World.Input;
        World.ScreenWidth = RL.GetScreenWidth();
        World.ScreenHeight = RL.GetScreenHeight();

        // raylib counts y down from the top; the engine counts it up from the bottom.
        var mouse = RL.GetMousePosition();
        input.SetPointer(new Vector2(mouse.X, World.ScreenHeight - mouse.Y), RL.IsMouseButtonDown(MouseButton.Left));
        foreach (var (from, to) in KeyMap.Keys)
        {
            input.SetKey(to, RL.IsKeyDown(from));
        }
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
            if (!RL.ExportImage(image, full))
            {
                throw new IOException($"the screenshot could not be written to {full}");
            }

            Log.Info($"Screenshot written to {full}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
