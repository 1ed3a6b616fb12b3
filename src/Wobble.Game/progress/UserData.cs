using System.Text;
using System.Text.Json;
using Wobble.Engine;

namespace Wobble.Game.Progress;

/// <summary>The player's profile; saved whole as one JSON object with these members in this order.</summary>
public class UserData
{
    public int markDay;
    public double Gold;
    public int Diamond;
    public bool isMuteAudio;
    public bool isFirstLogin;
    public int UnlockRankLevel;
    public int CurRankLevel;
    public int vitality;
    public string? lastGetVitalityTime;

    /// <summary>The language the player reads, "zh" or "en"; none until the first start chose one.</summary>
    public string? language;

    /// <summary>The look every player owns and wears from the start; the first row of the look table.</summary>
    public const string DefaultSkin = "jelly";

    /// <summary>The ids of the looks bought in the wardrobe (the default jelly among them once one was bought); empty: the default alone.</summary>
    public List<string> skins = [];

    /// <summary>The id of the look worn; none: the default jelly.</summary>
    public string? skin;

    /// <summary>The best whole score of a run that reached the doors, by level from 0; 0 for none yet.</summary>
    public long[] bestScores = [];

    /// <summary>The player hid the ghosts of their best runs.</summary>
    public bool hideGhosts;

    /// <summary>The daily course's best whole score by local day ("yyyy-MM-dd").</summary>
    public SortedDictionary<string, long> dailyBest = new(StringComparer.Ordinal);

    /// <summary>The last day ("yyyy-MM-dd") whose daily course award was paid.</summary>
    public string? dailyPaid;

    public UserData() => isFirstLogin = true;

    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(markDay), markDay);
            w.WriteNumber(nameof(Gold), Gold);
            w.WriteNumber(nameof(Diamond), Diamond);
            w.WriteBoolean(nameof(isMuteAudio), isMuteAudio);
            w.WriteBoolean(nameof(isFirstLogin), isFirstLogin);
            w.WriteNumber(nameof(UnlockRankLevel), UnlockRankLevel);
            w.WriteNumber(nameof(CurRankLevel), CurRankLevel);
            w.WriteNumber(nameof(vitality), vitality);
            if (lastGetVitalityTime is null)
            {
                w.WriteNull(nameof(lastGetVitalityTime));
            }
            else
            {
                w.WriteString(nameof(lastGetVitalityTime), lastGetVitalityTime);
            }

            if (language is not null)
            {
                w.WriteString(nameof(language), language);
            }

            // Written once the wardrobe was used, so a profile that never was reads as it always did.
            if (skins.Count > 0)
            {
                w.WriteStartArray(nameof(skins));
                foreach (var id in skins)
                {
                    w.WriteStringValue(id);
                }

                w.WriteEndArray();
            }

            if (skin is not null)
            {
                w.WriteString(nameof(skin), skin);
            }

            // The later members are written only once they hold something, so a profile without them reads the same.
            if (bestScores.Length > 0)
            {
                w.WriteStartArray(nameof(bestScores));
                foreach (var best in bestScores)
                {
                    w.WriteNumberValue(best);
                }

                w.WriteEndArray();
            }

            if (hideGhosts)
            {
                w.WriteBoolean(nameof(hideGhosts), hideGhosts);
            }

            if (dailyBest.Count > 0)
            {
                w.WriteStartObject(nameof(dailyBest));
                foreach (var (day, best) in dailyBest)
                {
                    w.WriteNumber(day, best);
                }

                w.WriteEndObject();
            }

            if (dailyPaid is not null)
            {
                w.WriteString(nameof(dailyPaid), dailyPaid);
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Reads a profile; members may come in any order and missing ones keep the new-profile value.
    /// A member of the wrong kind keeps its new-profile value and is named in <paramref name="defaulted"/>;
    /// a whole number given with a fraction or beyond the 32-bit range is cut to one, and its stored
    /// text kept in <paramref name="brought"/> by member name; the names of members that could not be
    /// read at all go to <paramref name="unread"/>. Throws <see cref="FormatException"/> for text that is not a JSON object.
    /// </summary>
    public static UserData FromJson(string text, List<string>? defaulted = null, Dictionary<string, string>? brought = null, ISet<string>? unread = null)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new FormatException("not JSON: " + ex.Message, ex);
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("not a JSON object");
            }

            var data = new UserData();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case nameof(markDay): Int(p, ref data.markDay); break;
                    case nameof(Gold): Number(p, ref data.Gold); break;
                    case nameof(Diamond): Int(p, ref data.Diamond); break;
                    case nameof(isMuteAudio): Bool(p, ref data.isMuteAudio); break;
                    case nameof(isFirstLogin): Bool(p, ref data.isFirstLogin); break;
                    case nameof(UnlockRankLevel): Int(p, ref data.UnlockRankLevel); break;
                    case nameof(CurRankLevel): Int(p, ref data.CurRankLevel); break;
                    case nameof(vitality): Int(p, ref data.vitality); break;
                    case nameof(lastGetVitalityTime):
                        if (p.Value.ValueKind == JsonValueKind.String)
                        {
                            Text(p, ref data.lastGetVitalityTime);
                        }
                        else if (p.Value.ValueKind != JsonValueKind.Null)
                        {
                            Wrong(p, "a text or null");
                        }

                        break;
                    case nameof(skins): Skins(p, data.skins); break;
                    case nameof(skin):
                        if (p.Value.ValueKind == JsonValueKind.String)
                        {
                            data.skin = p.Value.GetString();
                        }
                        else if (p.Value.ValueKind != JsonValueKind.Null)
                        {
                            Wrong(p, "a look id");
                        }

                        break;
                    case nameof(language):
                        // A setting: one of another kind is chosen again; a damaged text is mended as any member is.
                        if (p.Value.ValueKind == JsonValueKind.String)
                        {
                            Text(p, ref data.language);
                        }

                        break;
                    case nameof(bestScores):
                        if (Scores(p.Value) is { } scores)
                        {
                            data.bestScores = scores;
                        }
                        else
                        {
                            Wrong(p, "a list of scores");
                        }

                        break;
                    case nameof(hideGhosts): Bool(p, ref data.hideGhosts); break;
                    case nameof(dailyBest):
                        if (DailyBest(p.Value) is { } days)
                        {
                            data.dailyBest = days;
                        }
                        else
                        {
                            Wrong(p, "scores by day");
                        }

                        break;
                    case nameof(dailyPaid):
                        if (p.Value.ValueKind == JsonValueKind.String && IsDay(p.Value.GetString()!))
                        {
                            data.dailyPaid = p.Value.GetString();
                        }
                        else if (p.Value.ValueKind != JsonValueKind.Null)
                        {
                            Wrong(p, "a day or null");
                        }

                        break;
                }
            }

            return data;
        }

        void Number(JsonProperty p, ref double field)
        {
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var v) && double.IsFinite(v))
            {
                field = v;
            }
            else
            {
                Wrong(p, "a number");
            }
        }

        void Int(JsonProperty p, ref int field)
        {
            var v = double.NaN;
            Number(p, ref v);
            if (double.IsNaN(v))
            {
                return;
            }

            field = (int)Math.Clamp(Math.Floor(v), int.MinValue, int.MaxValue);
            if (field != v && brought is not null)
            {
                brought[p.Name] = Quote(p.Value.GetRawText());
            }
        }

        // All or nothing: a list with one element that is no text is not the list the player had.
        void Skins(JsonProperty p, List<string> field)
        {
            if (p.Value.ValueKind != JsonValueKind.Array || p.Value.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
            {
                Wrong(p, "a list of look ids");
                return;
            }

            field.Clear();
            foreach (var e in p.Value.EnumerateArray())
            {
                field.Add(e.GetString()!);
            }
        }

        void Bool(JsonProperty p, ref bool field)
        {
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.True: field = true; break;
                case JsonValueKind.False: field = false; break;
                default: Wrong(p, "true or false"); break;
            }
        }

        void Text(JsonProperty p, ref string? field)
        {
            if (KeyValueStore.TryText(p.Value, out var text))
            {
                field = text;
            }
            else
            {
                Wrong(p, "a whole text");
            }
        }

        void Wrong(JsonProperty p, string expected)
        {
            defaulted?.Add($"{p.Name} is {Quote(p.Value.GetRawText())}, not {expected}");
            unread?.Add(p.Name);
        }
    }

    /// <summary>
    /// The profile text <paramref name="text"/> with the members named in <paramref name="unread"/>
    /// taken from <paramref name="kept"/> (an older save), where it has them: whatever members
    /// the profile has, each one that damage cost comes back on its own.
    /// </summary>
    public static string Mend(string text, string kept, IReadOnlySet<string> unread)
    {
        using var current = JsonDocument.Parse(text);
        using var older = JsonDocument.Parse(kept);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var p in current.RootElement.EnumerateObject())
            {
                if (!unread.Contains(p.Name))
                {
                    p.WriteTo(w);
                }
            }

            foreach (var p in older.RootElement.EnumerateObject())
            {
                if (unread.Contains(p.Name))
                {
                    p.WriteTo(w);
                }
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The names of a profile text's members, in order; none for text that is not a JSON object.</summary>
    public static List<string> MemberNames(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? [.. doc.RootElement.EnumerateObject().Select(p => p.Name)] : [];
        }
        catch (JsonException)
        {
            return [];
        }
    }

    // Whole scores of 0 or more; anything else damages the member as a whole.
    private static long[]? Scores(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        var scores = new long[value.GetArrayLength()];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (Score(item) is not { } score)
            {
                return null;
            }

            scores[i++] = score;
        }

        return scores;
    }

    private static SortedDictionary<string, long>? DailyBest(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        var days = new SortedDictionary<string, long>(StringComparer.Ordinal);
        foreach (var day in value.EnumerateObject())
        {
            if (!IsDay(day.Name) || Score(day.Value) is not { } score)
            {
                return null;
            }

            days[day.Name] = score;
        }

        return days;
    }

    private static long? Score(JsonElement item) =>
        item.ValueKind == JsonValueKind.Number && item.TryGetDouble(out var v) && double.IsFinite(v) && v >= 0
            ? (long)Math.Min(Math.Floor(v), long.MaxValue)
            : null;

    /// <summary>A local day as the profile keeps it: "yyyy-MM-dd".</summary>
    public static bool IsDay(string text) =>
        DateTime.TryParseExact(text, DayFormat, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _);

    /// <summary>The format of a day in the profile.</summary>
    public const string DayFormat = "yyyy-MM-dd";

    // A damaged member may be long; the warning names it, it need not hold it all.
    private static string Quote(string raw) => Printable.Cut(raw, 40);
}
