using Wobble.Engine;

namespace Wobble.Game.App;

/// <summary>Holds the render camera on its own node; the virtual cameras of the course place it.</summary>
public sealed class CameraManager : Component
{
    public static CameraManager? instance => World.FindSingleton<CameraManager>();

    [NonSerializedMember]
    public Camera? mainCamera;

    protected override void Awake()
    {
        World.SetSingleton(this);
        mainCamera = Node.GetComponent<Camera>();
    }
}
