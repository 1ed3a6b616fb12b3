using Wobble.Engine;

namespace Wobble.Game.Ui;

/// <summary>The base of every view: a component on the root of the view's template.</summary>
public class BaseView : Component
{
    /// <summary>The layer the view lives in; set per view in its template.</summary>
    public ViewLayer viewLayer = ViewLayer.Window;

    /// <summary>Whether the view is hidden when another content view replaces it.</summary>
    public bool CanHide = true;

    /// <summary>Written by the manager at every open.</summary>
    [NonSerializedMember]
    public ViewType viewType;

    /// <summary>Whether the window mask is shown directly below this view while it is active.</summary>
    public bool isMask;

    [NonSerializedMember]
    public int openCount;

    [NonSerializedMember]
    public bool isTop;

    /// <summary>The open sequence number of the last open; larger is nearer the front.</summary>
    [NonSerializedMember]
    public int viewSiblingIndex;

    public virtual void OnOpen(ViewOpenData? data)
    {
    }

    public virtual void OnTop()
    {
    }

    public virtual void OffTop()
    {
    }

    /// <summary>Called when the view is closed with clean-up; by default it removes the view.</summary>
    public virtual void OnClean() => Node.Destroy();

    public virtual void Close(bool bClean) => ViewManager.CloseView(viewType, bClean, bSortView: true);
}
