using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>The handle of a progress bar: dragging it across moves the bar's progress.</summary>
public sealed class ProgressBarHandle : Component, IDragHandler, IPointerDownHandler
{
    public ProgressBar? progressBar;

    public void OnDrag(PointerEventData eventData)
    {
        if (progressBar is not { IsAlive: true } bar || bar.totalLength == 0f)
        {
            return;
        }

        var scale = bar.barImage is { IsAlive: true } image ? ProgressBar.ScaleX(image.Node) : 1f;
        bar.progress += eventData.Delta.X / (bar.totalLength * scale);
    }

    /// <summary>Takes the press, so pressing the handle does not also press the bar beneath.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
    }
}
