using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game;

// Skeleton of the steering view's public surface; the character work replaces the bodies.
public partial class DoDragView : BaseView, IPointerDownHandler
{
    private static DoDragView? _instance;

    public static DoDragView? Instance => _instance is { IsAlive: true } view ? view : null;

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

    protected override void Awake() => _instance = this;

    // Stand-in for the screens work until the steering code lands: a touch starts a run from the menu.
    public void OnPointerDown(PointerEventData eventData) => MainView.Instance?.OnGo();
}
