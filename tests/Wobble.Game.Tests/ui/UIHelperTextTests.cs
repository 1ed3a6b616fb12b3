/*
 * Pins the exact strings UIHelper makes for currency amounts and for colour mark-up.
 */
using Wobble.Engine;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

public sealed class UIHelperTextTests
{
    /// <summary>
    /// Decimals are cut, not rounded: 19999 / 10000 = 1.9999 gives 1.9W. A zero decimal is dropped,
    /// so 10500 gives 1W.
    /// </summary>
    [Theory]
    [InlineData(9999, "9999")]
    [InlineData(9999.5, "9999.5")]
    [InlineData(10000, "1W")]
    [InlineData(12345, "1.2W")]
    [InlineData(10500, "1W")]
    [InlineData(19999, "1.9W")]
    [InlineData(1000000, "1B")]
    [InlineData(1234567, "1.2B")]
    [InlineData(2500000, "2.5B")]
    [InlineData(0, "0")]
    public void Large_amounts_get_a_short_form(double amount, string expected) =>
        Assert.Equal(expected, UIHelper.CurrencyNumFormat(amount));

    [Fact]
    public void Colour_mark_up_uses_eight_upper_case_hex_digits() =>
        Assert.Equal("<color=#FF0000FF>abc</color>", UIHelper.StringAddColor("abc", new Color(1, 0, 0, 1)));
}
