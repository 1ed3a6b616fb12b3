using Wobble.Engine;

namespace Wobble.Game;

/// <summary>Holds the render camera on its own node; the virtual cameras of the course place it.</summary>
public sealed class CameraManager : Component
{
    private static CameraManager? _instance;

    public static CameraManager? instance => _instance is { IsAlive: true } manager ? manager : null;

    [NonSerializedMember]
    public Camera? mainCamera;

    protected override void Awake()
    {
        _instance = this;
        mainCamera = Node.GetComponent<Camera>();
    }
}
