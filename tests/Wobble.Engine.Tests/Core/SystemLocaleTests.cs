/*
 * Checks that SystemLocale.Read asks LANGUAGE, LC_ALL and LANG in that order and skips null,
 * empty, C and POSIX values, using a dictionary in place of the real environment.
 */
namespace Wobble.Engine.Tests.Core;

public sealed class SystemLocaleTests
{
    /// <summary>
    /// From a list such as zh_CN:en_US only the first entry is returned.
    /// </summary>
    [Theory]
    [InlineData("zh_CN:en_US", "en_US.UTF-8", "fr_FR.UTF-8", "zh_CN")]
    [InlineData(null, "de_DE.UTF-8", "fr_FR.UTF-8", "de_DE.UTF-8")]
    [InlineData("", "C.UTF-8", "zh_TW.UTF-8", "zh_TW.UTF-8")]
    [InlineData(null, "POSIX", "C", "")]
    public void The_first_variable_that_names_a_locale_wins_as_gettext_reads_them(string? language, string? all, string? lang, string expected)
    {
        var values = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LANG"] = lang };

        // With invariant globalization the culture names nothing either.
        Assert.Equal(expected, SystemLocale.Read(name => values.GetValueOrDefault(name)));
    }
}
