/*
 * Checks how key and text lines are parsed into a table, and that a bad line is reported with the
 * table's name and a line number counted from 1.
 */
namespace Wobble.Engine.Tests.Content;

public sealed class StringTableTests
{
    [Fact]
    public void Keys_and_texts_are_read_with_comments_blank_lines_and_spaces_left_out()
    {
        // The first equals sign ends the key, so later ones stay in the text. The doubled
        // backslash puts a backslash and an n into the input, which parsing turns into a line
        // break.
        var table = StringTable.Parse("# a comment\r\n\nmenu.start =  Tap to start \npause.volume = {0} {1}% = loud\ntwo.lines = a\\nb\n", "Lang/xx");

        Assert.Equal(
            new Dictionary<string, string> { ["menu.start"] = "Tap to start", ["pause.volume"] = "{0} {1}% = loud", ["two.lines"] = "a\nb" },
            table);
    }

    [Theory]
    [InlineData("a = 1\njust words\n", "Lang/xx:2: expected 'key = text'")]
    [InlineData("= no key\n", "Lang/xx:1: expected 'key = text'")]
    [InlineData("two words = x\n", "Lang/xx:1: expected 'key = text'")]
    [InlineData("a = 1\n\na = 2\n", "Lang/xx:3: the key 'a' is given twice")]
    public void A_bad_line_names_the_table_and_the_line(string text, string message)
    {
        var ex = Assert.Throws<ContentException>(() => StringTable.Parse(text, "Lang/xx"));
        Assert.StartsWith(message, ex.Message, StringComparison.Ordinal);
    }
}
