using System.Numerics;

namespace Wobble.Engine.UI;

/// <summary>How a canvas scaler turns the screen size into the canvas's scale factor.</summary>
public enum ScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>Scale against <see cref="CanvasScaler.ReferenceResolution"/>, matching width or height.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Sets the scale factor of the canvas on its node from the screen size. Against a reference
/// resolution the factor is interpolated in log space between the width ratio (match 0) and the
/// height ratio (match 1), so a match of 0.5 is the geometric mean of the two.
/// </summary>
public sealed class CanvasScaler : Component
{
    private float _match;
    private Vector2 _reference = new(1080, 1920);

    public ScaleMode UiScaleMode
    {
        get;
        set
        {
            field = value;
            NoteUiChange();
        }
    } = ScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout was made for.</summary>
    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            _reference = value;
            Refresh();
        }
    }

    /// <summary>0: scale by width, 1: scale by height, between: log-space blend.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            _match = Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    /// <summary>The factor used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get;
        set
        {
            field = value;
            NoteUiChange();
        }
    } = 1f;

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return ScaleFactor;
        }

        var reference = _reference;
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0)
        {
            return 1f;
        }

        var logWidth = MathF.Log2(screenWidth / reference.X);
        var logHeight = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * _match));
    }

    protected internal override void OnEnable() => Refresh();

    private void Refresh()
    {
        if (IsAlive && Node.GetComponent<Canvas>() is { } canvas)
        {
            canvas.Refresh();
        }
    }
}
