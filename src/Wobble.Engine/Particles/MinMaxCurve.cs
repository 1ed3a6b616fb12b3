namespace Wobble.Engine;

/// <summary>How a <see cref="MinMaxCurve"/> gives its value.</summary>
public enum ParticleCurveMode
{
    /// <summary>Always <see cref="MinMaxCurve.Constant"/>.</summary>
    Constant,

    /// <summary>A random value between <see cref="MinMaxCurve.ConstantMin"/> and <see cref="MinMaxCurve.ConstantMax"/>, drawn per particle.</summary>
    TwoConstants,
}

/// <summary>A particle start value: one constant, or a random value between two constants.</summary>
public struct MinMaxCurve
{
    public ParticleCurveMode Mode;
    public float Constant;
    public float ConstantMin;
    public float ConstantMax;

    /// <summary>One constant; its bounds read as the same value.</summary>
    public MinMaxCurve(float constant)
    {
        Mode = ParticleCurveMode.Constant;
        Constant = ConstantMin = ConstantMax = constant;
    }

    /// <summary>A random value between two constants.</summary>
    public MinMaxCurve(float min, float max)
    {
        Mode = ParticleCurveMode.TwoConstants;
        ConstantMin = min;
        ConstantMax = max;
        Constant = max;
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value for a uniform random number in [0, 1].</summary>
    public readonly float Evaluate(float random01) =>
        Mode == ParticleCurveMode.TwoConstants ? ConstantMin + ((ConstantMax - ConstantMin) * random01) : Constant;

    public override readonly string ToString() =>
        Mode == ParticleCurveMode.TwoConstants ? $"{ConstantMin}..{ConstantMax}" : Constant.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
