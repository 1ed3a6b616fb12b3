/*
 * Turns a tween's linear progress into eased progress with stateless arithmetic, so calls may come
 * in any order. Evaluate first settles progress outside the open range 0 to 1, then picks one
 * formula by curve. The bounce curves share OutBounce, which the in and in-out forms flip or
 * squeeze into half the time, and small whole powers go through Pow.
 */
namespace Wobble.Engine;

/// <summary>The easing formulas. <see cref="Evaluate"/> returns exactly 0 at t ≤ 0 and exactly 1 at t ≥ 1.</summary>
public static class Easing
{
    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    /// <summary>
    /// One more than BackC1, so InBack ends at BackC3 - BackC1 = 1; changing either alone breaks
    /// that.
    /// </summary>
    private const float BackC3 = BackC1 + 1f;
    /// <summary>
    /// Radians per unit of 10t, so one swing lasts 0.3 of the tween; ElasticC5 multiplies 20t,
    /// giving 0.225.
    /// </summary>
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;
    /// <summary>
    /// Equals BounceD1 squared, so the first arc reaches 1 exactly at t = 1 / BounceD1; change the
    /// two together.
    /// </summary>
    private const float BounceN1 = 7.5625f;
    private const float BounceD1 = 2.75f;

    /// <summary>The eased progress of <paramref name="t"/> (0..1) along <paramref name="ease"/>.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Pin the ends so a finished tween lands on its end value whatever the rounding of the formula.
        if (t <= 0f)
        {
            return 0f;
        }

        // More than rounding is at stake: at t = 1 the OutExpo formula gives 1 - 2^-10, about
        // 0.999. The bounds also keep the circular curves' square roots off negative numbers.
        if (t >= 1f)
        {
            return 1f;
        }

        // In-out curves switch formula at 0.5, where both halves give 0.5. A value outside the
        // enum eases linearly.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - ((1f - t) * (1f - t)),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (Pow(-2f * t + 2f, 2) / 2f),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Pow(1f - t, 3),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (Pow(-2f * t + 2f, 3) / 2f),
            Ease.InQuart => Pow(t, 4),
            Ease.OutQuart => 1f - Pow(1f - t, 4),
            Ease.InOutQuart => t < 0.5f ? 8f * Pow(t, 4) : 1f - (Pow(-2f * t + 2f, 4) / 2f),
            Ease.InQuint => Pow(t, 5),
            Ease.OutQuint => 1f - Pow(1f - t, 5),
            Ease.InOutQuint => t < 0.5f ? 16f * Pow(t, 5) : 1f - (Pow(-2f * t + 2f, 5) / 2f),
            Ease.InExpo => MathF.Pow(2f, (10f * t) - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f
                ? MathF.Pow(2f, (20f * t) - 10f) / 2f
                : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - (t * t)),
            Ease.OutCirc => MathF.Sqrt(1f - ((t - 1f) * (t - 1f))),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - Pow(2f * t, 2))) / 2f
                : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f,
            Ease.InBack => (BackC3 * t * t * t) - (BackC1 * t * t),
            Ease.OutBack => 1f + (BackC3 * Pow(t - 1f, 3)) + (BackC1 * Pow(t - 1f, 2)),
            Ease.InOutBack => t < 0.5f
                ? Pow(2f * t, 2) * (((BackC2 + 1f) * 2f * t) - BackC2) / 2f
                : ((Pow((2f * t) - 2f, 2) * (((BackC2 + 1f) * ((t * 2f) - 2f)) + BackC2)) + 2f) / 2f,
            Ease.InElastic => -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * ElasticC4),
            Ease.OutElastic => (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticC4)) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticC5)) / 2f
                : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticC5) / 2f) + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f
                ? (1f - OutBounce(1f - (2f * t))) / 2f
                : (1f + OutBounce((2f * t) - 1f)) / 2f,
            _ => t,
        };
    }

    /// <summary>
    /// Four parabolas that meet at height 1. For t = 0.5 the second applies: t becomes about
    /// -0.0455, giving 0.0156 + 0.75 = 0.7656.
    /// </summary>
    private static float OutBounce(float t)
    {
        if (t < 1f / BounceD1)
        {
            return BounceN1 * t * t;
        }

        if (t < 2f / BounceD1)
        {
            // Recentres t on the arc's lowest point, where the result is the added constant.
            t -= 1.5f / BounceD1;
            return (BounceN1 * t * t) + 0.75f;
        }

        if (t < 2.5f / BounceD1)
        {
            t -= 2.25f / BounceD1;
            return (BounceN1 * t * t) + 0.9375f;
        }

        t -= 2.625f / BounceD1;
        return (BounceN1 * t * t) + 0.984375f;
    }

    /// <summary>
    /// Multiplies n - 1 times, so n must be at least 1: zero would return x, not 1. Negative bases
    /// keep their sign for odd n, which OutBack relies on.
    /// </summary>
    private static float Pow(float x, int n)
    {
        var r = x;
        for (var i = 1; i < n; i++)
        {
            r *= x;
        }

        return r;
    }
}
