using System.Globalization;
using System.Text.Json;

namespace Wobble.Engine;

/// <summary>
/// A persistent store of texts and floats by key: one JSON file in the data folder. Saving
/// replaces the file atomically (temporary file, flush to disk, rename), so a crash or a kill
/// in the middle of a save leaves either the old or the new content, never half of it.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>Opens the store in <paramref name="directory"/>, reading what it holds.</summary>
    public KeyValueStore(string directory)
    {
        Directory.CreateDirectory(directory);
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Text is { } text ? text : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Text is null ? e.Number : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = new Entry(value, 0f);
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        _values[key] = new Entry(null, value);
        _dirty = true;
    }

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    public void DeleteAll()
    {
        _dirty |= _values.Count > 0;
        _values.Clear();
    }

    /// <summary>Writes the store to disk if anything changed since the last save.</summary>
    public void Save()
    {
        if (!_dirty)
        {
            return;
        }

        var temp = FilePath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (key, entry) in _values)
                {
                    writer.WriteStartObject(key);
                    if (entry.Text is { } text)
                    {
                        writer.WriteString("s", text);
                    }
                    else if (float.IsFinite(entry.Number))
                    {
                        writer.WriteNumber("f", entry.Number);
                    }
                    else
                    {
                        // JSON has no NaN or infinity; as a number it would fail the whole save.
                        writer.WriteString("f", entry.Number.ToString(CultureInfo.InvariantCulture));
                    }

                    writer.WriteEndObject();
                }

                writer.WriteEndObject();
            }

            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, FilePath, overwrite: true);
        _dirty = false;
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.TryGetProperty("s", out var s) && s.ValueKind == JsonValueKind.String)
                {
                    _values[property.Name] = new Entry(s.GetString()!, 0f);
                }
                else if (property.Value.TryGetProperty("f", out var f) && ReadFloat(f, out var number))
                {
                    _values[property.Name] = new Entry(null, number);
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // Never overwrite what we could not read: keep it beside the store for a human to look at.
            var kept = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            File.Copy(FilePath, kept, overwrite: true);
            Log.Warning($"The store {FilePath} could not be read ({ex.Message}); it was kept as {kept}.");
            _values.Clear();
        }
    }

    private static bool ReadFloat(JsonElement e, out float value)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        }

        return e.TryGetSingle(out value);
    }

    private readonly record struct Entry(string? Text, float Number);
}

/// <summary>The current game's store, opened by the host in the data folder.</summary>
public static class Prefs
{
    /// <summary>The open store; hosts and tests open it with <see cref="Open"/>, or it opens in <see cref="Application.DataPath"/>.</summary>
    public static KeyValueStore Store => State.Store ??= new KeyValueStore(Application.DataPath);

    /// <summary>Opens the current world's store in <paramref name="directory"/>.</summary>
    public static KeyValueStore Open(string directory) => State.Store = new KeyValueStore(directory);

    /// <summary>Whether this game has opened (or touched) its store.</summary>
    public static bool IsOpen => State.Store is not null;

    private static Slot State => World.Current.Slot<Slot>();

    internal static KeyValueStore? OpenIn(World world) => world.Slot<Slot>().Store;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void Save() => Store.Save();

    private sealed class Slot
    {
        public KeyValueStore? Store { get; set; }
    }
}
