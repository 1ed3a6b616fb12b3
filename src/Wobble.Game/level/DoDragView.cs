using System.Numerics;
using Wobble.Engine;

namespace Wobble.Game;

// Skeleton of the steering view's public surface; the character work replaces the bodies.
public partial class DoDragView : BaseView
{
    public static DoDragView? Instance => World.FindSingleton<DoDragView>();

    [NonSerializedMember]
    public float Offx;

    [NonSerializedMember]
    public float OffRotation;

    [NonSerializedMember]
    public bool OnDrop;

    [NonSerializedMember]
    public Vector2 BeginDragPos;

    [NonSerializedMember]
    public float SpeedCount;

    public DoDragView()
    {
        viewLayer = ViewLayer.Window;
        CanHide = true;
    }

    protected override void Awake() => World.SetSingleton(this);
}
