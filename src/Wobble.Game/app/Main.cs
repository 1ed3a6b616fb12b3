using Wobble.Engine;

namespace Wobble.Game;

// Skeleton of the start-up component's public surface; the screens work replaces the bodies.
public partial class Main : Component
{
    public static Main? instance;

    public static bool IsInit;

    /// <summary>1 selects run camera 3; anything else camera 1.</summary>
    public int CamraType { get; } = 1;

    [NonSerializedMember]
    public CameraImpulseSource? MyInpulse;
}
