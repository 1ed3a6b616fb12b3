using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>Hands the drags of an inner element on to the enclosing scroll area, so nested lists still scroll it.</summary>
public sealed class ScrollViewLayers : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollRect? ParentScrollRect;

    public void OnBeginDrag(PointerEventData eventData) => ParentScrollRect?.OnBeginDrag(eventData);

    public void OnDrag(PointerEventData eventData) => ParentScrollRect?.OnDrag(eventData);

    public void OnEndDrag(PointerEventData eventData) => ParentScrollRect?.OnEndDrag(eventData);
}
