namespace Wobble.Engine.UI;

/// <summary>Tint colours of a control's states.</summary>
public struct ColorBlock
{
    public Color NormalColor;
    public Color PressedColor;
    public Color DisabledColor;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>
/// A clickable control: <see cref="OnClick"/> runs on a click while interactable; the target
/// graphic (its own node's graphic by default) is tinted while pressed and when not interactable.
/// </summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private bool _pressed;

    public UiEvent OnClick { get; set; } = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted for press feedback; none: the graphic on this node.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Whether the pointer is holding the button down.</summary>
    public bool IsPressed => _pressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_interactable && IsActiveAndEnabled)
        {
            OnClick.Invoke();
        }
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        _pressed = false;
        if (Target() is { } g)
        {
            g.TintColor = Color.White;
        }
    }

    private Graphic? Target() => TargetGraphic is { IsAlive: true } g ? g : IsAlive ? Node.GetComponent<Graphic>() : null;

    private void ApplyTint()
    {
        if (Target() is not { } g)
        {
            return;
        }

        var colors = Colors;
        g.TintColor = !_interactable ? colors.DisabledColor : _pressed ? colors.PressedColor : colors.NormalColor;
    }
}
