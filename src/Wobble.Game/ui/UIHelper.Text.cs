using System.Globalization;
using Wobble.Engine;

namespace Wobble.Game.Ui;

/// <summary>Text helpers of the UI: colour mark-up and short forms of large amounts.</summary>
public sealed partial class UIHelper
{
    /// <summary>Wraps <paramref name="str"/> in the colour mark-up of rich text labels.</summary>
    public static string StringAddColor(string str, Color color) => $"<color=#{color.ToHex()}>{str}</color>";

    /// <summary>
    /// The short form of an amount: "W" for ten thousands, "B" for millions, with one decimal
    /// digit when it is not zero (12,345 gives 1.2W, 10,500 gives 1W).
    /// </summary>
    public static string CurrencyNumFormat(double num)
    {
        double divisor;
        string unit;
        if (num >= 1_000_000)
        {
            (divisor, unit) = (1_000_000, "B");
        }
        else if (num >= 10_000)
        {
            (divisor, unit) = (10_000, "W");
        }
        else
        {
            return num.ToString(CultureInfo.InvariantCulture);
        }

        var text = Math.Floor(num / divisor).ToString(CultureInfo.InvariantCulture);

        // The decimal is the tenths of the unit, so a small remainder (10,500) adds nothing.
        var tenths = (int)((num % divisor) / (divisor / 10));
        if (tenths > 0)
        {
            text += "." + tenths.ToString(CultureInfo.InvariantCulture);
        }

        return text + unit;
    }
}
