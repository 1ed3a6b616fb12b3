using System.Globalization;

namespace Wobble.Game.Level;

/// <summary>
/// Scores as a player sees them: whole numbers, cut towards zero the same way on every screen.
/// The run keeps its float score; float sums such as 29.999998 first get back the hair they lost,
/// so the shown number never falls a point short of the real one, and never claims a target the
/// run did not reach.
/// </summary>
public static class WholeScore
{
    /// <summary>The whole score shown for <paramref name="score"/>; 0 for NaN, the long range at the ends.</summary>
    public static long Of(float score)
    {
        if (float.IsNaN(score))
        {
            return 0;
        }

        double d = score;

        // Forgive a few float steps at the score's size (the error of a few sums), never half a point.
        var magnitude = MathF.Abs(score);
        var step = float.IsInfinity(magnitude) ? 0f : MathF.BitIncrement(magnitude) - magnitude;
        var hair = Math.Min(0.5, Math.Max(1e-3, 4d * step));
        var whole = Math.Truncate(d + Math.CopySign(hair, d));
        return whole >= long.MaxValue ? long.MaxValue : whole <= long.MinValue ? long.MinValue : (long)whole;
    }

    /// <summary>The whole score as text, plain digits with a leading "-" when negative.</summary>
    public static string Text(float score) => Of(score).ToString(CultureInfo.InvariantCulture);

    /// <summary>The most characters <see cref="Format"/> writes: a sign and the digits of any long.</summary>
    public const int MaxLength = 20;

    /// <summary>Writes <paramref name="whole"/> as <see cref="Text"/> does into <paramref name="into"/> (at least <see cref="MaxLength"/> long); the characters written.</summary>
    public static int Format(long whole, Span<char> into)
    {
        whole.TryFormat(into, out var written, provider: CultureInfo.InvariantCulture);
        return written;
    }

    /// <summary>A score change as a pop-up shows it: "+N" or "−N".</summary>
    public static string Signed(long change)
    {
        Span<char> text = stackalloc char[MaxLength + 1];
        return new string(text[..FormatSigned(change, text)]);
    }

    /// <summary>Writes <see cref="Signed"/>'s text into <paramref name="into"/> (at least <see cref="MaxLength"/> + 1 long); the characters written.</summary>
    public static int FormatSigned(long change, Span<char> into)
    {
        into[0] = change < 0 ? '\u2212' : '+';

        // The size of long.MinValue has no long of its own.
        var size = change < 0 ? (ulong)(-(change + 1)) + 1UL : (ulong)change;
        size.TryFormat(into[1..], out var written, provider: CultureInfo.InvariantCulture);
        return written + 1;
    }
}
