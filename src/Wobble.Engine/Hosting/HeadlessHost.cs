namespace Wobble.Engine;

/// <summary>
/// Runs the frame loop with no window and no sound, as fast as it can, with a fixed frame time.
/// Used by --headless, tests and benchmarks.
/// </summary>
public sealed class HeadlessHost(World world)
{
    public World World { get; } = world;

    /// <summary>Seconds each frame is stepped with.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Frames to run; none runs until <see cref="Application.Quit"/> or a stop signal.</summary>
    public int? Frames { get; set; }

    /// <summary>Platform pieces run beside the loop (a silent audio device, for one).</summary>
    public List<IHostService> Services { get; } = [];

    /// <summary>Frames the last <see cref="Run"/> stepped.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Runs frames until the frame count is reached or the game asks to quit, then ends the game.</summary>
    public void Run()
    {
        FramesRun = 0;
        using var lifetime = new HostLifetime(World, Services);
        Log.Info(Frames is { } n ? $"Running headless for {n} frames" : "Running headless until told to stop");
        try
        {
            while (!lifetime.StopRequested && (Frames is not { } limit || FramesRun < limit))
            {
                lifetime.BeforeFrame();
                World.Step(FrameSeconds);
                lifetime.AfterFrame();
                FramesRun++;
            }
        }
        catch (Exception ex)
        {
            lifetime.Fail(ex);
            throw;
        }
    }
}
