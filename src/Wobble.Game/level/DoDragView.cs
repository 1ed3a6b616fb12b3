using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Ui;

namespace Wobble.Game.Level;

/// <summary>
/// The invisible full-screen steering view. The first press on the start screen starts a run; a
/// horizontal drag sets a sideways rate (pixels from where the drag began), which moves
/// <see cref="Offx"/> every frame and tilts the model through <see cref="OffRotation"/>.
/// </summary>
public class DoDragView : BaseView, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>How far the character may leave the path on either side, in world units.</summary>
    public const float MaxOffx = 2.5f;

    // Used while no run controller exists; the run controller's value comes from the role table.
    private const float DefaultMaxOffSetRot = 50f;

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

    public void OnPointerDown(PointerEventData eventData) => MainView.Instance?.OnGo();

    public void OnBeginDrag(PointerEventData eventData)
    {
        OnDrop = true;
        BeginDragPos = eventData.Position;
        SpeedCount = 0f;
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Before the run and while paused the rate keeps its value: a held rate resumes after a pause.
        if (RankControl.Instance is { Run.SteeringCounts: true } control)
        {
            SpeedCount = (BeginDragPos.X - eventData.Position.X) / (25f - control.MaxOffSetX);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        OnDrop = false;
        SpeedCount = 0f;
    }

    protected override void Update()
    {
        if (RunState.Current is { InReveal: true })
        {
            return;
        }

        UpdateOffX();
        if (OffRotation != 0f)
        {
            OffRotation = MathUtil.LerpUnclamped(OffRotation, 0f, 0.5f);
        }
    }

    /// <summary>Moves the offset at the rate and turns the yaw towards it; the yaw is clamped before the frame's decay halves it.</summary>
    public void UpdateOffX()
    {
        // A negative table angle would make the clamp throw every frame.
        var maxRot = Math.Abs(RankControl.Instance?.MaxOffSetRot ?? DefaultMaxOffSetRot);
        OffRotation = Math.Clamp(MathUtil.LerpUnclamped(OffRotation, -10f * SpeedCount, 0.4f), -maxRot, maxRot);
        Offx = Math.Clamp(Offx - (SpeedCount * Time.DeltaTime), -MaxOffx, MaxOffx);
    }
}
