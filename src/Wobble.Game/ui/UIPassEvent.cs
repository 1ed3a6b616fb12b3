using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>
/// Lets a click on a covering element reach what lies beneath it, inside a target rectangle,
/// then runs a callback. Without a target rectangle a click does nothing.
/// </summary>
public sealed class UIPassEvent : Component, IPointerClickHandler
{
    // Per thread, as worlds on other threads pass on their own events.
    [ThreadStatic]
    private static List<RaycastResult>? _hits;

    // Senders and receivers of the pass-on under way: a receiver that passes on again (its own
    // pass-through, one stacked under another) must not hand the event back up the chain.
    [ThreadStatic]
    private static List<Node>? _chain;

    private static List<RaycastResult> Hits => _hits ??= [];

    private static List<Node> Chain => _chain ??= [];

    /// <summary>The rectangle the pass-through is limited to.</summary>
    [NonSerializedMember]
    public RectTransform? _targetRTF;

    /// <summary>Runs after a passed click, whether or not something beneath took it.</summary>
    [NonSerializedMember]
    public Action? _clickCB;

    public void SetTarget(RectTransform target) => _targetRTF = target;

    public void BindTargetClickCB(Action callBack) => _clickCB = callBack;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_targetRTF is not { IsAlive: true } target || !target.ContainsScreenPoint(eventData.Position))
        {
            return;
        }

        PassEvent(eventData, PointerEventKind.PointerClick, except: Node);
        _clickCB?.Invoke();
    }

    /// <summary>
    /// Hands a press or click to the first element under the pointer, in hit order, that is neither
    /// the element the event is over nor <paramref name="except"/> (the sender); answers whether one
    /// was found. Only that element's own handlers are called, and an element already in the
    /// pass-on under way is skipped, so a pass-on never comes back to a sender.
    /// </summary>
    public static bool PassEvent(PointerEventData eventData, PointerEventKind kind, Node? except)
    {
        var outermost = Chain.Count == 0;
        if (except is not null)
        {
            Chain.Add(except);
        }

        try
        {
            eventData.EventSystem.RaycastAll(eventData, Hits);
            var current = eventData.PointerCurrentRaycast.Node;
            for (var i = 0; i < Hits.Count; i++)
            {
                var node = Hits[i].Node;
                if (node is null || node == current || node == except || Chain.Contains(node))
                {
                    continue;
                }

                Chain.Add(node);
                ExecuteEvents.Execute(node, eventData, kind);
                return true;
            }

            return false;
        }
        finally
        {
            Hits.Clear();
            if (outermost)
            {
                Chain.Clear();
            }
        }
    }

    protected override void OnDisable() => _targetRTF = null;
}
