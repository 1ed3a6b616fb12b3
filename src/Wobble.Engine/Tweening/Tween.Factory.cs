using System.Numerics;

namespace Wobble.Engine;

/// <summary>Creating tweens that are not tied to a node's transform, and the current world's tween settings.</summary>
public readonly partial struct Tween
{
    /// <summary>The current world's tween runner.</summary>
    public static TweenRunner Runner => World.Current.GetSystem<TweenRunner>();

    /// <summary>Reserves pooled storage for this many tweens and sequences, so starting them later allocates less.</summary>
    public static void SetCapacity(int tweens, int sequences) => Runner.SetCapacity(tweens, sequences);

    /// <summary>An empty sequence in the current world; bind it with <paramref name="link"/> to end it with that node.</summary>
    public static Sequence NewSequence(Node? link = null)
    {
        var runner = link?.World.GetSystem<TweenRunner>() ?? Runner;
        var core = runner.NewSequence();
        core.Link = link;
        return new Sequence(core);
    }

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Make(TweenKind.Float, getter, setter, new Vector4(endValue, 0, 0, 0), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Make(TweenKind.Vector2, getter, setter, new Vector4(endValue, 0, 0), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Make(TweenKind.Vector3, getter, setter, new Vector4(endValue, 0), duration);

    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Make(TweenKind.Vector4, getter, setter, endValue, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Make(TweenKind.ColorValue, getter, setter, endValue.ToVector4(), duration);

    /// <summary>Kills every tween of the current world.</summary>
    public static int KillAll(bool complete = false) => Runner.KillAll(complete);

    private static Tween Make(TweenKind kind, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Runner.NewTweener(kind, duration, null, null, getter, setter);
        t.EndInput = end;
        return new Tween(t);
    }
}
