namespace Wobble.Engine;

/// <summary>A world's clock. It only moves when the loop advances it; nothing here reads the wall clock.</summary>
public sealed class FrameClock
{
    private float _deltaTime;

    /// <summary>Seconds of one fixed step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the loop accepts; longer frames are clamped so a stall cannot spiral.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds of the current frame (the fixed step while fixed updates run).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>The frame's seconds before time scale, after the clamp.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started, at the start of this frame.</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Seconds of fixed steps run so far.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Unscaled seconds since the world started.</summary>
    public double UnscaledTimeSinceStart { get; private set; }

    /// <summary>Frames completed before the current one.</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator { get; set; }

    /// <summary>Whether the game's time stands still this frame (the world is paused); real time goes on.</summary>
    public bool Paused { get; private set; }

    internal void BeginFrame(float frameSeconds, bool paused = false)
    {
        // A frame or a time scale that is not a number stands still: once in the sums, it would stop every timer for good.
        var clamped = float.IsNaN(frameSeconds) ? 0f : Math.Clamp(frameSeconds, 0f, MaxDeltaTime);
        var scaled = clamped * TimeScale;
        Paused = paused;
        UnscaledDeltaTime = clamped;
        _deltaTime = paused || !float.IsFinite(scaled) ? 0f : scaled;
        TimeSinceStart += _deltaTime;
        UnscaledTimeSinceStart += clamped;
        FixedAccumulator += _deltaTime;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;

    internal void EndFrame() => FrameCount++;
}

/// <summary>The current world's clock, for game code that reads time the usual way.</summary>
public static class Time
{
    public static float DeltaTime => World.Current.Clock.DeltaTime;

    public static float UnscaledDeltaTime => World.Current.Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime => World.Current.Clock.FixedDeltaTime;

    public static float TimeSinceStart => (float)World.Current.Clock.TimeSinceStart;

    public static int FrameCount => World.Current.Clock.FrameCount;

    public static float TimeScale
    {
        get => World.Current.Clock.TimeScale;
        set => World.Current.Clock.TimeScale = value;
    }
}
