using System.Globalization;
using Wobble.Engine;
using Wobble.Game.Progress;

namespace Wobble.Game.Ui;

/// <summary>The languages the game speaks; each has its table of texts under content/Lang/.</summary>
public enum Language
{
    Chinese,
    English,
}

/// <summary>
/// Every text the player sees, by key, in the current language: <c>Texts.Get("pause.title")</c>,
/// or <c>Texts.Format("rank.target", score)</c> for a text with {0} places. The language is chosen
/// at the first start from the system's (Chinese locales give Chinese, any other English) and kept
/// in the profile; the player switches it from the menu and the pause panel, and labels follow at
/// once through <see cref="Changed"/>. A session's --lang shows another without changing the kept one.
/// </summary>
public static class Texts
{
    /// <summary>The folder of the tables: "Lang/zh" and "Lang/en".</summary>
    public const string TableFolder = "Lang/";

    /// <summary>The scene argument that overrides the kept language for one session.</summary>
    public const string SessionArgument = "lang";

    private static State Data => World.Current.Slot<State>();

    /// <summary>The language shown now.</summary>
    public static Language Current => Data.Shown ??= Initial(PlayerPrefsManager.userData.language);

    /// <summary>Raised after the language changed, for labels and views to show their texts again.</summary>
    public static event Action? Changed
    {
        add => Data.Changed += value;
        remove => Data.Changed -= value;
    }

    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public static string Get(string key) => Lookup(Current, key);

    /// <summary>The text of <paramref name="key"/> with its {0}, {1} … filled in, numbers as written in code.</summary>
    public static string Format(string key, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, Get(key), args);

    /// <summary>The code of a language in tables, the profile and the command line: "zh" or "en".</summary>
    public static string Code(Language language) => language == Language.Chinese ? "zh" : "en";

    /// <summary>The language of a code, or none for anything else.</summary>
    public static Language? FromCode(string? code) => code switch
    {
        "zh" => Language.Chinese,
        "en" => Language.English,
        _ => null,
    };

    /// <summary>Chinese for a Chinese locale ("zh_CN.UTF-8", "zh-Hant-TW"), English for any other.</summary>
    public static Language FromLocale(string locale) =>
        locale.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? Language.Chinese : Language.English;

    /// <summary>
    /// After the profile is loaded: a profile without a language (a first start, or one kept by an
    /// older version) takes the system's and keeps it; then the session's --lang or the kept one shows.
    /// </summary>
    public static void ProfileLoaded()
    {
        var user = PlayerPrefsManager.userData;
        if (FromCode(user.language) is null)
        {
            user.language = Code(FromLocale(SystemLocale.UiLanguage));
            PlayerPrefsManager.Save();
        }

        CheckTables();
        var shown = Initial(user.language);
        Show(shown);
        Log.Info($"Texts in {Code(shown)} (kept: {user.language})");
    }

    /// <summary>The player's choice: shown at once and kept in the profile.</summary>
    public static void Choose(Language language)
    {
        // Kept only once it shows: a table that cannot be used must not become the one every later start opens with.
        _ = Table(language);
        Show(language);
        PlayerPrefsManager.userData.language = Code(language);
        PlayerPrefsManager.Save();
        Log.Info($"Language: {Code(language)}");
    }

    /// <summary>
    /// Checks both tables at the start, so a damaged one stops the game there in one line instead
    /// of failing when a view opens or the player switches: each must be there, have the other's
    /// keys, and use in each text well-formed {n} places, the same ones as the other's text.
    /// </summary>
    /// <exception cref="ContentException">A table is missing or does not match the other.</exception>
    public static void CheckTables()
    {
        var zh = Table(Language.Chinese);
        var en = Table(Language.English);
        foreach (var (language, table, other) in (ReadOnlySpan<(Language, IReadOnlyDictionary<string, string>, IReadOnlyDictionary<string, string>)>)[(Language.Chinese, zh, en), (Language.English, en, zh)])
        {
            var path = TableFolder + Code(language);
            foreach (var (key, text) in table)
            {
                if (!other.TryGetValue(key, out var otherText))
                {
                    throw new ContentException($"{path}: '{Printable.Cut(key)}' is not in the other language's table");
                }

                var places = Places(text) ?? throw new ContentException($"{path}: the text of '{key}' has a '{{' or '}}' that is not a place like {{0}} (write {{{{ or }}}} for the sign itself)");
                if (Places(otherText) is { } otherPlaces && !places.SetEquals(otherPlaces))
                {
                    var otherPath = TableFolder + Code(language == Language.Chinese ? Language.English : Language.Chinese);
                    throw new ContentException($"the text of '{key}' has the places {List(places)} in {path} but {List(otherPlaces)} in {otherPath}: one of the two tables is damaged");
                }
            }
        }

        static string List(SortedSet<int> places) => places.Count == 0 ? "none" : string.Join(" ", places.Select(n => $"{{{n}}}"));
    }

    /// <summary>The numbers of a text's {n} places, or none when a brace is not part of one.</summary>
    internal static SortedSet<int>? Places(string text)
    {
        var places = new SortedSet<int>();
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] is '{' or '}' && i + 1 < text.Length && text[i + 1] == text[i])
            {
                i++;
                continue;
            }

            if (text[i] == '}')
            {
                return null;
            }

            if (text[i] != '{')
            {
                continue;
            }

            var end = text.IndexOf('}', i);
            var inside = end < 0 ? "" : text[(i + 1)..end];
            if (inside.Length == 0 || inside.Length > 3 || !inside.All(char.IsAsciiDigit))
            {
                return null;
            }

            places.Add(int.Parse(inside, CultureInfo.InvariantCulture));
            i = end;
        }

        return places;
    }

    /// <summary>Switches to the other language.</summary>
    public static void Toggle() => Choose(Current == Language.Chinese ? Language.English : Language.Chinese);

    /// <summary>The keys and texts of a language's table as shipped.</summary>
    public static IReadOnlyDictionary<string, string> Table(Language language)
    {
        var tables = Data.Tables;
        if (!tables.TryGetValue(language, out var table))
        {
            var path = TableFolder + Code(language);
            var asset = Resources.Load<TextAsset>(path)
                ?? throw new ContentException($"The text table {path} is missing: the game has no texts in {(language == Language.Chinese ? "Chinese" : "English")}.");
            table = StringTable.Parse(asset.Text, path);
            tables[language] = table;
        }

        return table;
    }

    private static Language Initial(string? kept) =>
        FromCode(SceneArguments.Get(SessionArgument)) ?? FromCode(kept) ?? FromLocale(SystemLocale.UiLanguage);

    private static void Show(Language language)
    {
        var state = Data;
        var was = state.Shown;
        state.Shown = language;

        // The labels' glyph pictures hold this language's characters from their first use.
        if (Engine.UI.Font.Default is { } font)
        {
            foreach (var text in Table(language).Values)
            {
                font.Expect(text);
            }
        }

        if (was is not null && was != language && state.Changed is { } handlers)
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                Callbacks.Run((Action)handler, handler.Target, "a language change");
            }
        }
    }

    private static string Lookup(Language language, string key)
    {
        if (Table(language).TryGetValue(key, out var text))
        {
            return text;
        }

        // A key one table lacks shows the other's text, or at worst the key: never nothing.
        if (Data.Missing.Add((language, key)))
        {
            Log.Warning($"The text table {TableFolder}{Code(language)} has no '{key}'.");
        }

        var other = language == Language.Chinese ? Language.English : Language.Chinese;
        return Table(other).TryGetValue(key, out var fallback) ? fallback : key;
    }

    private sealed class State
    {
        public Language? Shown;
        public Action? Changed;
        public readonly Dictionary<Language, Dictionary<string, string>> Tables = [];
        public readonly HashSet<(Language, string)> Missing = [];
    }
}
