using System.Text;
using System.Text.Json;

namespace Wobble.Game;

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

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Reads a profile; members may come in any order and missing ones keep the new-profile value.
    /// Throws <see cref="FormatException"/> for text that is not a profile (not JSON, wrong member types).
    /// </summary>
    public static UserData FromJson(string text)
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
                    case nameof(markDay): data.markDay = Int(p); break;
                    case nameof(Gold): data.Gold = Number(p); break;
                    case nameof(Diamond): data.Diamond = Int(p); break;
                    case nameof(isMuteAudio): data.isMuteAudio = Bool(p); break;
                    case nameof(isFirstLogin): data.isFirstLogin = Bool(p); break;
                    case nameof(UnlockRankLevel): data.UnlockRankLevel = Int(p); break;
                    case nameof(CurRankLevel): data.CurRankLevel = Int(p); break;
                    case nameof(vitality): data.vitality = Int(p); break;
                    case nameof(lastGetVitalityTime):
                        data.lastGetVitalityTime = p.Value.ValueKind switch
                        {
                            JsonValueKind.Null => null,
                            JsonValueKind.String => p.Value.GetString(),
                            _ => throw Wrong(p, "a text or null"),
                        };
                        break;
                    case nameof(language):
                        // A setting, not progress: one that cannot be read is chosen again.
                        data.language = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                        break;
                }
            }

            return data;
        }
    }

    private static double Number(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var v) && double.IsFinite(v) ? v : throw Wrong(p, "a number");

    private static int Int(JsonProperty p)
    {
        var v = Number(p);
        return v == Math.Floor(v) && v >= int.MinValue && v <= int.MaxValue ? (int)v : throw Wrong(p, "a whole number");
    }

    private static bool Bool(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(p, "true or false"),
    };

    private static FormatException Wrong(JsonProperty p, string expected) =>
        new($"member {p.Name} is {p.Value.GetRawText()}, not {expected}");
}
