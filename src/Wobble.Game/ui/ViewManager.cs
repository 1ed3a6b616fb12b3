using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>
/// Owns the UI canvas and every view: loads a view's template by its type's name, keeps one
/// instance per type under the node of its layer, orders each layer by open sequence, shows the
/// window mask behind the top masked window and tells views when they become or stop being the
/// top of their layer. Re-ordering is requested by opens and closes and done once per frame,
/// after all updates.
/// </summary>
public sealed class ViewManager : Component
{

    public Node? contentLayer;
    public Node? navigationBarLayer;
    public Node? windowLayer;
    public Node? tipsLayer;
    public Node? guideLayer;
    public Node? alterLayer;
    public Node? loadingLayer;
    public Node? windowsMask;
    public Node? UIPoolRoot;
    public Node? gizmosLayer;
    public Node? loadViewMask;
    public Node? tipsGameObject;
    public Camera? uiCamera;

    /// <summary>The manager's own rectangle, taken from its node at creation.</summary>
    [NonSerializedMember]
    public RectTransform? cavansRectTransform;

    /// <summary>Views opened during a pause (the pause panel) are still put in order.</summary>
    protected override bool UpdateWhilePaused => true;

    /// <summary>The single manager, or none before the canvas exists or after it is gone.</summary>
    public static ViewManager? instance => World.FindSingleton<ViewManager>();

    /// <summary>Every view that exists, open or hidden.</summary>
    public static IReadOnlyDictionary<ViewType, BaseView> viewDictionary
    {
        get
        {
            ForgetDeadViews();
            return Views;
        }
    }

    /// <summary>The open sequence counter; each open adds 3.</summary>
    public static int nSeqSeed
    {
        get => State.nSeqSeed;
        private set => State.nSeqSeed = value;
    }

    public static BaseView? curCententView => _currentContent is { IsAlive: true } v ? v : null;

    public static ViewType preCententViewType
    {
        get => State.preCententViewType;
        private set => State.preCententViewType = value;
    }

    public static IReadOnlyList<ViewLayer> sortViewTaskList => SortTasks;

    // The view table of the current game.
    private static Dictionary<ViewType, BaseView> Views => State.Views;

    private static List<ViewLayer> SortTasks => State.SortTasks;

    private static List<BaseView> SortScratch => State.SortScratch;

    private static BaseView? _currentContent
    {
        get => State.currentContent;
        set => State.currentContent = value;
    }

    private static Tables State => World.Current.Slot<Tables>();

    /// <summary>The canvas on the manager's node.</summary>
    public Canvas? canvas => IsAlive ? Node.GetComponent<Canvas>() : null;

    protected override void Awake()
    {
        World.SetSingleton(this);
        cavansRectTransform = Node.GetComponent<RectTransform>();

        // Narrow phones (below 18:31) scale by width so nothing is cut at the sides; wider ones by height.
        if (Node.GetComponent<CanvasScaler>() is { } scaler)
        {
            scaler.MatchWidthOrHeight = MatchFor(World.ScreenWidth, World.ScreenHeight);
        }
    }

    /// <summary>The canvas's width-or-height match for a screen: 1 (height) from an aspect of 18:31 up, else 0 (width).</summary>
    public static float MatchFor(int screenWidth, int screenHeight) =>
        (float)screenWidth / (float)screenHeight >= 0.58064514f ? 1f : 0f;

    // The end-of-frame step: every layer asked for during the frame is re-ordered once.
    protected override void LateUpdate()
    {
        if (SortTasks.Count == 0)
        {
            return;
        }

        // A layer asked for while this runs is handled in the same pass.
        for (var i = 0; i < SortTasks.Count; i++)
        {
            DoSortView(SortTasks[i]);
        }

        SortTasks.Clear();
    }

    public static void OpenView(ViewType viewType, ViewOpenData? data = null)
    {
        var view = GetView(viewType);
        if (view is null)
        {
            return;
        }

        nSeqSeed += 3;
        if (view.viewLayer == ViewLayer.Window && view.isMask)
        {
            instance?.windowsMask?.SetActive(true);
        }

        var skipOpen = false;
        if (view.viewLayer == ViewLayer.Content)
        {
            if (curCententView is { } current && current.viewType != viewType)
            {
                preCententViewType = current.viewType;
                if (current.CanHide)
                {
                    CloseView(current.viewType, bClenaUp: false, bSortView: false);
                }
            }

            _currentContent = view;
            skipOpen = !view.CanHide && view.openCount > 0;
        }

        view.viewType = viewType;
        view.viewSiblingIndex = nSeqSeed;
        if (!skipOpen)
        {
            view.OnOpen(data);
        }

        view.openCount++;
        view.Node.SetParent(GetLayerGameObject(view.viewLayer), worldPositionStays: false);
        view.Node.SetActive(true);
        Views[viewType] = view;
        SortView(view.viewLayer);
    }

    /// <summary>
    /// Makes a view ahead and keeps it hidden, so opening it later builds nothing: the pause panel
    /// is made with the in-run view, and a pause costs its frame no more than any other.
    /// </summary>
    public static void Prepare(ViewType viewType)
    {
        if (Views.TryGetValue(viewType, out var existing) && existing.IsAlive)
        {
            return;
        }

        if (GetView(viewType) is not { } view)
        {
            return;
        }

        view.viewType = viewType;
        view.Node.SetParent(GetLayerGameObject(view.viewLayer), worldPositionStays: false);
        view.Node.SetActive(false);
        Views[viewType] = view;
    }

    /// <summary>The existing view, or a fresh copy of its template (not yet registered or opened).</summary>
    public static BaseView? GetView(ViewType viewType)
    {
        if (Views.TryGetValue(viewType, out var existing) && existing.IsAlive)
        {
            return existing;
        }

        var template = Resources.Load<Template>(GetPrefabPathByGViewType(viewType));
        if (template is null)
        {
            Log.Error("界面预设不存在");
            return null;
        }

        var node = template.Instantiate();
        var view = node.GetComponent<BaseView>();
        if (view is null)
        {
            Log.Error("界面未挂载BaseView脚本");

            // Not a view: the copy would stay at the scene root, one more at every try.
            node.Destroy();
            return null;
        }

        return view;
    }

    public static void CloseView(ViewType viewType, bool bClenaUp, bool bSortView)
    {
        if (!Views.TryGetValue(viewType, out var view))
        {
            return;
        }

        if (!view.IsAlive)
        {
            Views.Remove(viewType);
            return;
        }

        if (bClenaUp)
        {
            view.OnClean();
            Views.Remove(viewType);

            // Loaded resources stay cached: the game's pictures and templates are small and
            // reopening a view should not read them from disk again.
        }
        else
        {
            view.Node.SetActive(false);
        }

        if (bSortView)
        {
            SortView(view.viewLayer);
        }
    }

    public static void SortView(ViewLayer viewLayer)
    {
        if (!SortTasks.Contains(viewLayer))
        {
            SortTasks.Add(viewLayer);
        }
    }

    /// <summary>Re-orders one layer now; run by the end-of-frame step.</summary>
    public static void DoSortView(ViewLayer viewLayer)
    {
        var views = SortScratch;
        views.Clear();
        CollectLayer(viewLayer, views);
        var mask = instance?.windowsMask;
        if (views.Count == 0)
        {
            if (viewLayer == ViewLayer.Window)
            {
                mask?.SetActive(false);
            }

            return;
        }

        views.Sort(static (a, b) => a.viewSiblingIndex - b.viewSiblingIndex);
        BaseView? previousTop = null;
        foreach (var v in views)
        {
            if (v.isTop)
            {
                previousTop = v;
            }
        }

        for (var i = 0; i < views.Count; i++)
        {
            views[i].Node.SiblingIndex = i;
        }

        if (viewLayer == ViewLayer.Window)
        {
            BaseView? masked = null;
            foreach (var v in views)
            {
                if (v.Node.ActiveSelf && v.isMask)
                {
                    masked = v;
                }
            }

            if (masked is not null && mask is not null)
            {
                mask.SiblingIndex = masked.Node.SiblingIndex;
                mask.SetActive(true);
            }
            else
            {
                mask?.SetActive(false);
            }
        }

        var newTop = views[^1];
        if (previousTop is not null)
        {
            if (previousTop.viewType == newTop.viewType)
            {
                return;
            }

            previousTop.isTop = false;
            previousTop.OffTop();
        }

        if (!newTop.isTop && newTop.Node.ActiveSelf)
        {
            newTop.isTop = true;
            newTop.OnTop();
        }
    }

    /// <summary>Every view of the layer, open or hidden, in the table's order.</summary>
    public static List<BaseView> GetViewListByViewLayer(ViewLayer viewLayer)
    {
        var list = new List<BaseView>();
        CollectLayer(viewLayer, list);
        return list;
    }

    public static Node? GetLayerGameObject(ViewLayer gViewLayer)
    {
        var m = instance;
        return m is null ? null : gViewLayer switch
        {
            ViewLayer.Content => m.contentLayer,
            ViewLayer.NavigtionBar => m.navigationBarLayer,
            ViewLayer.Window => m.windowLayer,
            ViewLayer.Tips => m.tipsLayer,
            ViewLayer.Guide => m.guideLayer,
            ViewLayer.Alert => m.alterLayer,
            ViewLayer.Loading => m.loadingLayer,
            _ => null,
        };
    }

    public static string GetViewPath(ViewType gViewType) => "Views/" + gViewType + "/";

    public static string GetPrefabPathByGViewType(ViewType gViewType) => GetViewPath(gViewType) + "Prefab/" + gViewType;

    public static string GetViewTexturesPath(ViewType gViewType) => GetViewPath(gViewType) + "Textures/";

    public static void ReturnPreContentView() => OpenView(preCententViewType);

    /// <summary>Whether the view exists and its own node is active, whatever its parents.</summary>
    public static bool IsViewOpened(ViewType viewType) =>
        Views.TryGetValue(viewType, out var view) && view.IsAlive && view.Node.ActiveSelf;

    public static void CloseAllWindows()
    {
        foreach (var view in GetViewListByViewLayer(ViewLayer.Window))
        {
            CloseView(view.viewType, bClenaUp: false, bSortView: false);
        }

        instance?.windowsMask?.SetActive(false);
    }

    /// <summary>A hook for jumping between views; this game has no jumps.</summary>
    public static void JumpToView(ViewType viewType, int value)
    {
    }

    public static void JumpToView(string strViewType, int value)
    {
        if (Enum.TryParse<ViewType>(strViewType, out var viewType))
        {
            JumpToView(viewType, value);
        }
    }

    private static void CollectLayer(ViewLayer layer, List<BaseView> into)
    {
        ForgetDeadViews();
        foreach (var view in Views.Values)
        {
            if (view.viewLayer == layer)
            {
                into.Add(view);
            }
        }
    }

    private static void ForgetDeadViews()
    {
        foreach (var (type, view) in Views)
        {
            if (!view.IsAlive)
            {
                Views.Remove(type);
            }
        }
    }

    private sealed class Tables
    {
        public readonly Dictionary<ViewType, BaseView> Views = [];
        public readonly List<ViewLayer> SortTasks = [];
        public readonly List<BaseView> SortScratch = [];
        public BaseView? currentContent;
        public int nSeqSeed = 1;
        public ViewType preCententViewType = ViewType.MainView;
    }
}
