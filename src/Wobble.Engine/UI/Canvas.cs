using System.Numerics;

namespace Wobble.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the 3D scene. A root canvas places its own node: world
/// position at the screen's centre, scale = the scale factor (from a <see cref="CanvasScaler"/>
/// on the same node, else <see cref="ScaleFactor"/>), rectangle = screen size ÷ scale factor.
/// So its descendants live in screen pixels. Root canvases draw in <see cref="SortingOrder"/>
/// order (then in the order they were enabled); inside a canvas, depth-first sibling order.
/// A canvas below another canvas is only a grouping and draws with its root.
/// </summary>
public sealed class Canvas : Component
{
    private float _scaleFactor = 1f;
    private float _appliedScale = -1f;
    private Vector2 _appliedScreen;

    /// <summary>Root canvases with a larger order draw later, in front.</summary>
    public int SortingOrder
    {
        get;
        set
        {
            field = value;
            NoteUiChange();
        }
    }

    /// <summary>The scale factor without a canvas scaler.</summary>
    public float ScaleFactor
    {
        get => Node.GetComponent<CanvasScaler>() is { } scaler ? scaler.ComputeScaleFactor(World.ScreenWidth, World.ScreenHeight) : _scaleFactor;
        set
        {
            _scaleFactor = value;
            Refresh();
        }
    }

    /// <summary>True for a canvas with no canvas above it.</summary>
    public bool IsRootCanvas => Node.Parent?.GetComponentInParent<Canvas>() is null;

    /// <summary>The canvas's own rectangle.</summary>
    public RectTransform RectTransform => Node.GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();

    /// <summary>The graphics of this canvas in draw order, as of the last layout pass.</summary>
    public IReadOnlyList<DrawItem> DrawList => DrawItems;

    internal List<DrawItem> DrawItems { get; } = [];

    /// <summary>Order of enabling, breaking ties in <see cref="SortingOrder"/>.</summary>
    internal int EnableOrder { get; set; }

    protected internal override void Awake()
    {
        _ = RectTransform;
        World.GetSystem<UiSystem>();
        World.GetSystem<EventSystem>();
        Refresh();
    }

    protected internal override void OnEnable() => World.GetSystem<UiSystem>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<UiSystem>().Remove(this);

    /// <summary>Applies the screen size and scale factor to a root canvas's node when they changed.</summary>
    public void Refresh()
    {
        if (!IsAlive || !IsRootCanvas)
        {
            return;
        }

        var screen = new Vector2(World.ScreenWidth, World.ScreenHeight);
        var scale = ScaleFactor;
        if (scale <= 0 || float.IsNaN(scale))
        {
            scale = 1f;
        }

        var node = Node;
        var parentScale = node.Parent?.LossyScale ?? Vector3.One;
        var wantScale = new Vector3(scale / parentScale.X, scale / parentScale.Y, 1f / parentScale.Z);
        if (scale == _appliedScale && screen == _appliedScreen && node.LocalScale == wantScale
            && node.Position == new Vector3(screen / 2f, 0))
        {
            return;
        }

        _appliedScale = scale;
        _appliedScreen = screen;
        node.LocalScale = wantScale;
        node.Rotation = Quaternion.Identity;
        node.Position = new Vector3(screen / 2f, 0);
        var rt = RectTransform;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = screen / scale;
        rt.Sync();
        rt.SyncChildren();
    }
}
