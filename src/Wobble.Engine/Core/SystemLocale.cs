using System.Globalization;

namespace Wobble.Engine;

/// <summary>
/// The language the system's user interface speaks, as a locale name ("zh_CN.UTF-8", "en-US").
/// The game is built with invariant globalization, so the culture says nothing: the POSIX locale
/// variables are read in the order gettext reads them, then the culture, if it names one.
/// </summary>
public static class SystemLocale
{
    private static readonly string[] Variables = ["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The current world's system locale; tests set it to stand for another system.</summary>
    public static string UiLanguage
    {
        get => World.Current.Slot<Slot>().Override ?? Read(Environment.GetEnvironmentVariable);
        set => World.Current.Slot<Slot>().Override = value;
    }

    /// <summary>The locale named by <paramref name="variable"/>'s values, or "" when none names one.</summary>
    public static string Read(Func<string, string?> variable)
    {
        foreach (var name in Variables)
        {
            // LANGUAGE may list several ("zh_CN:en"); the first is the one preferred.
            var value = variable(name)?.Split(':', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (value is { Length: > 0 } and not "C" and not "POSIX" && !value.StartsWith("C.", StringComparison.Ordinal))
            {
                return value;
            }
        }

        return CultureInfo.CurrentUICulture.Name;
    }

    private sealed class Slot
    {
        public string? Override;
    }
}
