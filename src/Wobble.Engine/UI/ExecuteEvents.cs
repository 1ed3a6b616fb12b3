/*
 * Routes a pointer event from a node to the components that implement the interface for its kind.
 * EventSystem first looks for a taker by walking up the parents, which calls no handler, then
 * keeps the node found and sends it later events directly. Sending does not climb: it reaches only
 * the components of the node it is given. The lookup relies on Handles and the sending on Call, so
 * the two must agree on which interface belongs to which kind.
 */
namespace Wobble.Engine.UI;

/// <summary>Sends pointer events to the handler components of a node (or its nearest ancestor that has one).</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every active handler of that kind on <paramref name="target"/>'s components; true when there was one.</summary>
    public static bool Execute(Node? target, PointerEventData data, PointerEventKind kind)
    {
        // A null target is normal here: a release passes the pressed node, which is null when
        // nothing took the press.
        if (target is not { IsAlive: true } || !target.ActiveInHierarchy)
        {
            return false;
        }

        var handled = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Tested just before each call, so a handler that disables a later component on the
            // node keeps the event from it.
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                // The non-short-circuit |= keeps calling the remaining components after one has
                // handled the event.
                handled |= Call(c, data, kind);
            }
            catch (Exception ex)
            {
                Callbacks.Report(ex, c, kind);
                // A handler that threw still counts as having taken the event, so ExecuteHierarchy
                // returns its node and a press stays with it.
                handled = true;
            }
        }

        return handled;
    }

    /// <summary>Sends the event to the first node from <paramref name="root"/> up that handles it; answers that node.</summary>
    public static Node? ExecuteHierarchy(Node? root, PointerEventData data, PointerEventKind kind)
    {
        var handler = GetEventHandler(root, kind);
        return handler is not null && Execute(handler, data, kind) ? handler : null;
    }

    /// <summary>The first node from <paramref name="root"/> up with an active handler of that kind.</summary>
    public static Node? GetEventHandler(Node? root, PointerEventKind kind)
    {
        // Starts at root itself; a null root gives null. With a label inside a Button,
        // PointerClick finds nothing on the label and returns the Button's node, which a release
        // compares with the pressed node.
        for (var n = root; n is not null; n = n.Parent)
        {
            if (CanHandle(n, kind))
            {
                return n;
            }
        }

        return null;
    }

    public static bool CanHandle(Node node, PointerEventKind kind)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Disabled handlers don't count, so the search passes on to the parent.
            if (c.IsActiveAndEnabled && Handles(c, kind))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Handles(Component c, PointerEventKind kind) => kind switch
    {
        PointerEventKind.PointerDown => c is IPointerDownHandler,
        PointerEventKind.PointerUp => c is IPointerUpHandler,
        PointerEventKind.PointerClick => c is IPointerClickHandler,
        PointerEventKind.InitializePotentialDrag => c is IInitializePotentialDragHandler,
        PointerEventKind.BeginDrag => c is IBeginDragHandler,
        PointerEventKind.Drag => c is IDragHandler,
        PointerEventKind.EndDrag => c is IEndDragHandler,
        _ => false,
    };

    /// <summary>
    /// A new kind needs a case here and in Handles; with only the latter, a node would be found but
    /// Execute would return false.
    /// </summary>
    private static bool Call(Component c, PointerEventData data, PointerEventKind kind)
    {
        switch (kind)
        {
            case PointerEventKind.PointerDown when c is IPointerDownHandler h:
                h.OnPointerDown(data);
                return true;
            case PointerEventKind.PointerUp when c is IPointerUpHandler h:
                h.OnPointerUp(data);
                return true;
            case PointerEventKind.PointerClick when c is IPointerClickHandler h:
                h.OnPointerClick(data);
                return true;
            case PointerEventKind.InitializePotentialDrag when c is IInitializePotentialDragHandler h:
                h.OnInitializePotentialDrag(data);
                return true;
            case PointerEventKind.BeginDrag when c is IBeginDragHandler h:
                h.OnBeginDrag(data);
                return true;
            case PointerEventKind.Drag when c is IDragHandler h:
                h.OnDrag(data);
                return true;
            case PointerEventKind.EndDrag when c is IEndDragHandler h:
                h.OnEndDrag(data);
                return true;
            default:
                return false;
        }
    }
}
