using Wobble.Engine;

namespace Wobble.Sandbox;

/// <summary>A key that hands the view to another virtual camera and back, and a key that shakes it.</summary>
public sealed class CameraKeys : Component
{
    public VirtualCamera? Other { get; set; }

    /// <summary>Priority given to <see cref="Other"/> while it has the view.</summary>
    public int RaisedPriority { get; set; } = 30;

    public Key SwitchKey { get; set; } = Key.C;

    public CameraImpulseSource? Shake { get; set; }

    public Key ShakeKey { get; set; } = Key.S;

    public float ShakeForce { get; set; } = 3f;

    private int _restingPriority;

    protected override void Start() => _restingPriority = Other?.Priority ?? 0;

    protected override void Update()
    {
        var input = World.Input;
        if (Other is not null && input.GetKeyDown(SwitchKey))
        {
            Other.Priority = Other.Priority == RaisedPriority ? _restingPriority : RaisedPriority;
            Log.Info(Other.Priority == RaisedPriority ? $"Camera {Other.Node.Name} takes over" : $"Camera {Other.Node.Name} hands back");
        }

        if (Shake is not null && input.GetKeyDown(ShakeKey))
        {
            Shake.GenerateImpulse(ShakeForce);
        }
    }
}
