using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>
/// A bar showing a progress from 0 to 1 by its width, its height or its image's fill. With a
/// handle, a press on the bar sets the progress at the pointer and dragging the handle moves it;
/// in the horizontal mode a whole-number <see cref="value"/> follows the progress.
/// </summary>
public sealed class ProgressBar : Component, IPointerDownHandler
{
    /// <summary>The bar that is sized or filled.</summary>
    public Image? barImage;

    public ProgressBarMode mode = ProgressBarMode.FILLED;

    /// <summary>The bar's length at progress 1, in UI units.</summary>
    public float totalLength = 100f;

    [SerializeField]
    private float _progress;

    /// <summary>Raised whenever <see cref="progress"/> is set.</summary>
    public ProgressBarEvent OnValueChanged = new();

    /// <summary>The draggable handle; may be none.</summary>
    public RectTransform? handleRect;

    [SerializeField]
    private int _value;

    public int minValue;
    public int maxValue = 1;

    /// <summary>A whole number from <see cref="minValue"/> to <see cref="maxValue"/>.</summary>
    public int value
    {
        get => _value;
        set
        {
            _value = value > maxValue ? maxValue : value < minValue ? minValue : value;
            Refresh(false);
        }
    }

    /// <summary>The progress, kept from 0 to 1; listeners hear the kept value.</summary>
    public float progress
    {
        get => _progress;
        set
        {
            _progress = value > 1f ? 1f : MathF.Max(value, 0f);
            Refresh(true);
            OnValueChanged.Invoke(_progress);
        }
    }

    /// <summary>Shows the progress (or, in the horizontal mode without <paramref name="isSettingProgerss"/>, the value).</summary>
    public void Refresh(bool isSettingProgerss)
    {
        if (barImage is not { IsAlive: true } bar)
        {
            return;
        }

        var rt = bar.RectTransform;
        switch (mode)
        {
            case ProgressBarMode.HORIZONTAL:
                if (isSettingProgerss)
                {
                    rt.SizeDelta = new Vector2(totalLength * _progress, rt.SizeDelta.Y);
                    PlaceHandle();
                    _value = (int)MathF.Floor(_progress * maxValue);
                }
                else
                {
                    // A range without width has no progress to show, rather than a bar of NaN width.
                    _progress = maxValue == 0 ? 0f : Math.Clamp(_value / (float)maxValue, 0f, 1f);
                    PlaceHandle();
                    rt.SizeDelta = new Vector2(totalLength * _progress, rt.SizeDelta.Y);
                }

                break;
            case ProgressBarMode.VERTICAL:
                rt.SizeDelta = new Vector2(rt.SizeDelta.X, totalLength * _progress);
                break;
            case ProgressBarMode.FILLED:
                bar.FillAmount = _progress;
                break;
        }
    }

    /// <summary>A press passes on to what lies beneath; with a handle it also sets the progress at the pointer.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        UIPassEvent.PassEvent(eventData, PointerEventKind.PointerDown, Node);
        if (handleRect is not null && barImage is { IsAlive: true } bar && totalLength != 0f)
        {
            // Screen pixels to the bar's units, so a scaled canvas still puts the bar's end under the finger.
            var distance = MathF.Abs(bar.Node.Position.X - eventData.Position.X);
            progress = distance / (totalLength * ScaleX(bar.Node));
        }
    }

    /// <summary>The bar's world scale across, never 0.</summary>
    internal static float ScaleX(Node node)
    {
        var scale = MathF.Abs(node.LossyScale.X);
        return scale > 0f ? scale : 1f;
    }

    private void PlaceHandle()
    {
        if (handleRect is { IsAlive: true } handle)
        {
            var p = handle.Node.LocalPosition;
            handle.Node.LocalPosition = new Vector3((totalLength * _progress) - (totalLength / 2f), p.Y, p.Z);
        }
    }
}
