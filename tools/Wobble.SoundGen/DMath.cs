namespace Wobble.SoundGen;

/// <summary>
/// Sine and exponential from additions and multiplications only, so the generated files are the
/// same bytes on every machine (the runtime's Math.Sin and Math.Exp may differ in the last bit).
/// </summary>
public static class DMath
{
    public const double Tau = 2 * Math.PI;
    private const double Ln2 = 0.69314718055994530942;

    /// <summary>sin(2π·cycles).</summary>
    public static double SinCycles(double cycles)
    {
        var p = cycles - Math.Floor(cycles);
        if (p >= 0.5)
        {
            p -= 1;
        }

        var x = Tau * p;
        if (x > Math.PI / 2)
        {
            x = Math.PI - x;
        }
        else if (x < -Math.PI / 2)
        {
            x = -Math.PI - x;
        }

        // Taylor series to x^17: below 1e-13 on [-π/2, π/2].
        var x2 = x * x;
        var term = x;
        var sum = x;
        for (var n = 1; n <= 8; n++)
        {
            term *= -x2 / ((2 * n) * ((2 * n) + 1));
            sum += term;
        }

        return sum;
    }

    public static double Sin(double radians) => SinCycles(radians / Tau);

    public static double Cos(double radians) => SinCycles((radians / Tau) + 0.25);

    public static double Exp(double x)
    {
        if (x < -700)
        {
            return 0;
        }

        var k = Math.Floor((x / Ln2) + 0.5);
        var r = x - (k * Ln2);
        var term = 1.0;
        var sum = 1.0;
        for (var n = 1; n <= 16; n++)
        {
            term *= r / n;
            sum += term;
        }

        return Math.ScaleB(sum, (int)k);
    }

    /// <summary>2^x.</summary>
    public static double Pow2(double x) => Exp(x * Ln2);

    public static double Tanh(double x)
    {
        if (x > 20)
        {
            return 1;
        }

        if (x < -20)
        {
            return -1;
        }

        var e = Exp(2 * x);
        return (e - 1) / (e + 1);
    }
}
