using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// Colour and fill tweens of anything implementing <see cref="IColorTarget"/> or
/// <see cref="IFillTarget"/>. A target that is a component binds the tween to it and its node;
/// any other target (a shared material) can be bound with <see cref="Tween.SetLink"/>.
/// </summary>
public static class TargetTweenExtensions
{
    public static Tween TweenColor(this IColorTarget target, Color color, float duration) =>
        Make(target, TweenKind.Color, color.ToVector4(), duration);

    /// <summary>Alpha only; the colour's other channels are left as they are each step.</summary>
    public static Tween TweenFade(this IColorTarget target, float alpha, float duration) =>
        Make(target, TweenKind.Alpha, new Vector4(alpha, 0, 0, 0), duration);

    public static Tween TweenFill(this IFillTarget target, float fillAmount, float duration) =>
        Make(target, TweenKind.Fill, new Vector4(fillAmount, 0, 0, 0), duration);

    private static Tween Make(object target, TweenKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var component = target as Component;
        var runner = component is { IsAlive: true } ? component.World.GetSystem<TweenRunner>() : Tween.Runner;
        var t = runner.NewTweener(kind, duration, null, target, null, null);
        t.EndInput = end;
        if (component is not null)
        {
            t.LinkComponent = component;
            t.Link = component.IsAlive ? component.Node : null;
        }

        return new Tween(t);
    }
}
