using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>Layout helpers the views' animations need.</summary>
internal static class UiLayout
{
    /// <summary>
    /// Places the rectangles from the canvas down to <paramref name="node"/> in their parents now.
    /// Rectangles are placed lazily by the UI pass; a view opened this frame was just moved under
    /// its layer, and its world positions are only right once this has run.
    /// </summary>
    public static void Settle(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<RectTransform>() is { } rect)
            {
                rect.PlaceNow();
                return;
            }
        }
    }
}
