/*
 * Compares Easing.Evaluate with a table of reference values at progress 0.25, 0.5 and 0.8, and
 * checks that both ends are exact. Curves feeds the theory one curve per row. A second test
 * compares those rows with the Ease enum, so a curve added without reference values fails here.
 */
using Wobble.Engine;

namespace Wobble.Engine.Tests.Tweening;

public sealed class EasingTests
{
    // Reference values of the standard formulas, worked out in double precision.
    public static TheoryData<Ease, double, double, double> Curves => new()
    {
        { Ease.Linear, 0.250000, 0.500000, 0.800000 },
        { Ease.InSine, 0.076120, 0.292893, 0.690983 },
        { Ease.OutSine, 0.382683, 0.707107, 0.951057 },
        { Ease.InOutSine, 0.146447, 0.500000, 0.904508 },
        { Ease.InQuad, 0.062500, 0.250000, 0.640000 },
        { Ease.OutQuad, 0.437500, 0.750000, 0.960000 },
        { Ease.InOutQuad, 0.125000, 0.500000, 0.920000 },
        { Ease.InCubic, 0.015625, 0.125000, 0.512000 },
        { Ease.OutCubic, 0.578125, 0.875000, 0.992000 },
        { Ease.InOutCubic, 0.062500, 0.500000, 0.968000 },
        { Ease.InQuart, 0.003906, 0.062500, 0.409600 },
        { Ease.OutQuart, 0.683594, 0.937500, 0.998400 },
        { Ease.InOutQuart, 0.031250, 0.500000, 0.987200 },
        { Ease.InQuint, 0.000977, 0.031250, 0.327680 },
        { Ease.OutQuint, 0.762695, 0.968750, 0.999680 },
        { Ease.InOutQuint, 0.015625, 0.500000, 0.994880 },
        { Ease.InExpo, 0.005524, 0.031250, 0.250000 },
        { Ease.OutExpo, 0.823223, 0.968750, 0.996094 },
        { Ease.InOutExpo, 0.015625, 0.500000, 0.992188 },
        { Ease.InCirc, 0.031754, 0.133975, 0.400000 },
        { Ease.OutCirc, 0.661438, 0.866025, 0.979796 },
        { Ease.InOutCirc, 0.066987, 0.500000, 0.958258 },
        { Ease.InBack, -0.064137, -0.087698, 0.294198 },
        { Ease.OutBack, 0.817410, 1.087697, 1.046451 },
        { Ease.InOutBack, -0.099682, 0.500000, 1.092556 },
        { Ease.InElastic, -0.005524, -0.015625, -0.125000 },
        { Ease.OutElastic, 0.911612, 1.015625, 1.001953 },
        { Ease.InOutElastic, 0.011969, 0.500000, 1.003906 },
        { Ease.InBounce, 0.027344, 0.234375, 0.697500 },
        { Ease.OutBounce, 0.472656, 0.765625, 0.940000 },
        { Ease.InOutBounce, 0.117188, 0.500000, 0.886250 },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Curve_matches_the_standard_formula_and_pins_both_ends(Ease ease, double quarter, double half, double late)
    {
        // The ends are compared without a tolerance, since a tween that finishes must land on its
        // target and not just near it. Back and elastic curves may leave the 0 to 1 range only in
        // between.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The tolerance covers the six-decimal rounding of the table and float arithmetic. InQuad
        // at a quarter, for example, is 0.25 squared, 0.0625.
        Assert.Equal(quarter, Easing.Evaluate(ease, 0.25f), 1e-4);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 1e-4);
        Assert.Equal(late, Easing.Evaluate(ease, 0.8f), 1e-4);
    }

    [Fact]
    public void Every_curve_is_in_the_table()
    {
        // Sets ignore order and duplicates, so this finds missing curves but not a curve listed
        // twice.
        var listed = Curves.Select(row => (Ease)row[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<Ease>().ToHashSet(), listed);
    }
}
