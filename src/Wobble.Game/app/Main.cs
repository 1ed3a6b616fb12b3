using Wobble.Engine;

namespace Wobble.Game.App;

/// <summary>
/// Boots the game once per process at its first frame (<see cref="Startup"/>). It also carries
/// the camera mode and the impulse source the run controller shakes the camera with.
/// </summary>
public class Main : Component
{
    public const string CanvasPath = "Views/MainCanvas";

    /// <summary>The start-up component that ran first, or none once it is gone.</summary>
    public static Main? instance => World.FindSingleton<Main>();

    /// <summary>The once-only guard; each world is one game, so each has its own.</summary>
    public static bool IsInit
    {
        get => World.Current.Slot<Guard>().IsInit;
        set => World.Current.Slot<Guard>().IsInit = value;
    }

    /// <summary>1 selects run camera 3; anything else camera 1.</summary>
    public int CamraType { get; } = 1;

    [NonSerializedMember]
    public CameraImpulseSource? MyInpulse;

    // The whole order is written down in Startup.
    protected override void Start() => Startup.Begin(this);

    public void InitPlatformCb() => Startup.AfterPlatform(this);

    private sealed class Guard
    {
        public bool IsInit;
    }
}
