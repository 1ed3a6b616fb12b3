/*
 * Places a node's laid-out children in a vertical stack by rewriting their anchors, size and
 * position. UiSystem.Visit calls ApplyLayout while it walks the group's own components, before it
 * descends, so children are visited with their new rectangles. ApplyLayout walks the children
 * twice, first to sum heights and then to place, and both walks go through Laid and Height so that
 * they agree on who takes part and how tall each is. LayoutElement on a child overrides its
 * preferred size or opts it out.
 */
using System.Numerics;

namespace Wobble.Engine.UI;

/// <summary>Space inside a layout group's rectangle.</summary>
public sealed class RectOffset
{
    public int Left { get; set; }

    public int Right { get; set; }

    public int Top { get; set; }

    public int Bottom { get; set; }
}

/// <summary>Overrides what a layout group reads of a child, or leaves the child out.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout
    {
        get;
        set
        {
            field = value;
            NoteUiChange();
        }
    }

    /// <summary>Below zero: not set.</summary>
    public float PreferredWidth
    {
        get;
        set
        {
            field = value;
            NoteUiChange();
        }
    } = -1;

    /// <summary>
    /// Read only when the group has ChildControlHeight on. Zero counts as set and gives a child of
    /// no height.
    /// </summary>
    public float PreferredHeight
    {
        get;
        set
        {
            field = value;
            NoteUiChange();
        }
    } = -1;
}

/// <summary>
/// Stacks the active children top to bottom in child order, in the layout pass. Children are
/// anchored to the group's top-left; widths and heights are the group's (inner width) and the
/// children's preferred heights where the control flags say so, else the children's own.
/// </summary>
public sealed class VerticalLayoutGroup : Component, ILayoutController
{
    public RectOffset Padding
    {
        get;
        set
        {
            field = value;
            NoteUiChange();
        }
    } = new();

    public float Spacing
    {
        get;
        set
        {
            field = value;
            NoteUiChange();
        }
    }

    public TextAnchor ChildAlignment
    {
        get;
        set
        {
            field = value;
            NoteUiChange();
        }
    } = TextAnchor.UpperLeft;

    public bool ChildControlWidth
    {
        get;
        set
        {
            field = value;
            NoteUiChange();
        }
    }

    public bool ChildControlHeight
    {
        get;
        set
        {
            field = value;
            NoteUiChange();
        }
    }

    /// <summary>With width control: children take the whole inner width.</summary>
    public bool ChildForceExpandWidth
    {
        get;
        set
        {
            field = value;
            NoteUiChange();
        }
    } = true;

    /// <summary>Height of all children with spacing and padding, as of the last layout.</summary>
    public float TotalHeight { get; private set; }

    /// <summary>Places the children now.</summary>
    public void ApplyLayout()
    {
        var node = Node;
        var rect = (node.GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>()).Rect;
        var innerWidth = rect.Width - Padding.Left - Padding.Right;
        var innerHeight = rect.Height - Padding.Top - Padding.Bottom;

        var total = 0f;
        var count = 0;
        for (var i = 0; i < node.ChildCount; i++)
        {
            if (Laid(node.GetChild(i), out var rt))
            {
                // Spacing goes between children only: heights 20, 30 and 40 with spacing 5 give
                // 100.
                total += Height(rt!) + (count > 0 ? Spacing : 0);
                count++;
            }
        }

        TotalHeight = total + Padding.Top + Padding.Bottom;
        // Top edge of the first child, negative because y runs upwards from the group's top. With
        // inner height 200, total 100, top padding 10 and a fraction of 0.5, it starts at -60.
        var y = -Padding.Top - ((innerHeight - total) * ChildAlignment.FromTop());
        for (var i = 0; i < node.ChildCount; i++)
        {
            if (!Laid(node.GetChild(i), out var rt))
            {
                continue;
            }

            var child = rt!;
            // Height and width are read before the anchors change below, since a child's own size
            // can depend on its anchors.
            var height = Height(child);
            // Force expand counts only with width control; without it the preferred width is
            // capped at the inner width.
            var width = ChildControlWidth && ChildForceExpandWidth ? innerWidth
                : ChildControlWidth ? MathF.Min(innerWidth, Preferred(child, horizontal: true))
                : child.Size.X;
            var x = Padding.Left + ((innerWidth - width) * ChildAlignment.Horizontal());
            child.AnchorMin = new Vector2(0, 1);
            child.AnchorMax = new Vector2(0, 1);
            child.SizeDelta = new Vector2(width, height);
            var pivot = child.Pivot;
            // The anchored position places the pivot, not the corner. With x 10, y -10, size 100
            // by 40 and a centred pivot it is (60, -30), so the top-left corner lands on (10,
            // -10).
            child.AnchoredPosition = new Vector2(x + (pivot.X * width), y - ((1 - pivot.Y) * height));
            y -= height + Spacing;
        }
    }

    private float Height(RectTransform child) => ChildControlHeight ? Preferred(child, horizontal: false) : child.Size.Y;

    private static float Preferred(RectTransform child, bool horizontal)
    {
        var components = child.Node.Components;
        var found = -1f;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // An enabled LayoutElement with a set value wins wherever it sits in the list;
                // otherwise the first enabled ILayoutElement giving zero or more counts, then the
                // child's own size.
                case LayoutElement e when e.Enabled && (horizontal ? e.PreferredWidth : e.PreferredHeight) >= 0:
                    return horizontal ? e.PreferredWidth : e.PreferredHeight;
                case ILayoutElement l when found < 0 && components[i].Enabled:
                    found = horizontal ? l.PreferredWidth : l.PreferredHeight;
                    break;
            }
        }

        return found >= 0 ? found : horizontal ? child.Size.X : child.Size.Y;
    }

    /// <summary>
    /// True exactly when rt is set, which the callers' rt! relies on. A disabled LayoutElement
    /// cannot exclude its child, and a child without a RectTransform takes no space.
    /// </summary>
    private static bool Laid(Node child, out RectTransform? rt)
    {
        rt = null;
        if (!child.ActiveSelf || child.GetComponent<LayoutElement>() is { IgnoreLayout: true, Enabled: true })
        {
            return false;
        }

        rt = child.GetComponent<RectTransform>();
        return rt is not null;
    }
}
