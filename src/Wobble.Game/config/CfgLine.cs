using System.Globalization;

namespace Wobble.Game.Config;

/// <summary>A field of a table line that could not be read; the store adds the table and the line.</summary>
public sealed class CfgFieldException(int column, string message) : FormatException(message)
{
    /// <summary>1-based column (field) number.</summary>
    public int Column { get; } = column;
}

/// <summary>Reads the '^'-separated fields of one table line by column.</summary>
internal readonly struct CfgLine
{
    private readonly string[] _fields;

    public CfgLine(string line) => _fields = line.Split('^');

    public string Text(int index, string name) => Field(index, name);

    public int Int(int index, string name) => ParseInt(Field(index, name), index, name);

    public float Float(int index, string name)
    {
        var text = Field(index, name);
        // "NaN" and "Infinity" parse, and one that overflows reads as infinity: none is a design value.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            throw new CfgFieldException(index + 1, $"{name}: '{text.Trim()}' is not a decimal number");
        }

        return value;
    }

    public List<int> IntList(int index, string name)
    {
        var parts = Field(index, name).Split('|');
        var list = new List<int>(parts.Length);
        foreach (var part in parts)
        {
            list.Add(ParseInt(part, index, name));
        }

        return list;
    }

    private string Field(int index, string name) =>
        index < _fields.Length ? _fields[index] : throw new CfgFieldException(index + 1, $"{name}: the line has only {_fields.Length} columns");

    private static int ParseInt(string text, int index, string name)
    {
        const NumberStyles style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
        if (!int.TryParse(text, style, CultureInfo.InvariantCulture, out var value))
        {
            throw new CfgFieldException(index + 1, $"{name}: '{text.Trim()}' is not a whole number");
        }

        return value;
    }
}
