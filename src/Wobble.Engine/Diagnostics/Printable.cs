namespace Wobble.Engine;

/// <summary>Text from a file that may be damaged, made fit for one line of a message.</summary>
public static class Printable
{
    /// <summary>
    /// <paramref name="text"/> with control characters (a line break too) and halves of a character
    /// shown as '?', cut at <paramref name="max"/> characters.
    /// </summary>
    public static string Cut(string text, int max = 80)
    {
        var cut = text.Length > max ? text[..max] + "..." : text;
        var chars = cut.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]) || char.IsSurrogate(chars[i]) || chars[i] == '\uFFFD')
            {
                chars[i] = '?';
            }
        }

        return new string(chars);
    }
}
