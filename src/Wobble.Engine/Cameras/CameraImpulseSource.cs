namespace Wobble.Engine;

/// <summary>Shakes the render camera: each impulse adds a decaying tremor scaled by its force.</summary>
public sealed class CameraImpulseSource : Component
{
    /// <summary>Largest position offset in world units for an impulse of force 1.</summary>
    public float Amplitude { get; set; } = 0.12f;

    /// <summary>Largest tilt in degrees for an impulse of force 1.</summary>
    public float RotationAmplitude { get; set; } = 0.6f;

    /// <summary>Seconds from the impulse to calm.</summary>
    public float Duration { get; set; } = 0.4f;

    /// <summary>Tremors per second.</summary>
    public float Frequency { get; set; } = 18f;

    /// <summary>Starts a shake of the given force on the render camera.</summary>
    public void GenerateImpulse(float force)
    {
        if (force <= 0f || Duration <= 0f)
        {
            return;
        }

        World.GetSystem<CameraBrain>().AddImpulse(force, Amplitude, RotationAmplitude, Duration, Frequency);
    }

    /// <summary>Starts a shake of force 1.</summary>
    public void GenerateImpulse() => GenerateImpulse(1f);
}
