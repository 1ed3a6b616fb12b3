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

    /// <summary>
    /// Throws <see cref="IOException"/> when this store could never be saved (a folder in place of
    /// its file or of its temporary file, a folder that cannot be written), so a game can say so
    /// at the start instead of playing a session that is never kept. Writes nothing of the store.
    /// </summary>
    public void CheckWritable()
    {
        const string Lost = "the game could not save your progress";
        if (Directory.Exists(FilePath))
        {
            throw new IOException($"the store {FilePath} is a folder, not a file: {Lost}");
        }

        var temp = FilePath + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Flush(flushToDisk: true);
            }

            File.Delete(temp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the store {FilePath} cannot be written ({ex.Message}): {Lost}", ex);
        }
    }

    /// <summary>Writes the store to disk if anything changed since the last save.</summary>
    public void Save()
    {
        if (!_dirty)
        {
            return;
        }

        var temp = FilePath + ".tmp";
        try
        {
            Write(temp);
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The old file is untouched; a half-written temporary would only take more of a full disk.
            TryDelete(temp);
            throw;
        }

        _dirty = false;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next save to replace.
        }
    }

    private void Write(string temp)
    {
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
    }

    /// <summary>Where a store that could not be read in whole is kept for a human to look at: one copy, the latest.</summary>
    public string DamagedPath => FilePath + ".damaged";

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        RegularFile.Require(FilePath, "the profile");
        var bytes = File.ReadAllBytes(FilePath);
        var bad = new List<string>();
        string? failure = null;
        try
        {
            // Some editors start a UTF-8 file with a byte-order mark; it is not part of the JSON.
            var json = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes.AsMemory();
            // Text that is not UTF-8 would fail only when a value is read, and not as damage.
            if (!System.Text.Unicode.Utf8.IsValid(json.Span))
            {
                throw new JsonException("the file is not UTF-8 text");
            }

            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                failure = "it is not a JSON object";
            }
            else
            {
                foreach (var property in doc.RootElement.EnumerateObject())
                {
                    if (ReadEntry(property.Value) is { } entry)
                    {
                        _values[property.Name] = entry;
                    }
                    else
                    {
                        // One bad entry costs that entry only: the others are the player's progress.
                        _values.Remove(property.Name);
                        bad.Add(property.Name);
                    }
                }
            }
        }
        catch (JsonException ex)
        {
            _values.Clear();

            // Damage inside one entry breaks the JSON of the whole file; the others can still be read.
            if (!Recover(bytes, bad))
            {
                failure = ex.Message;
            }
        }

        if (failure is null && bad.Count == 0)
        {
            return;
        }

        // Never drop what we could not read: keep the file aside, once, and put a good store in its
        // place, so the next start neither reads the damage again nor makes another copy.
        try
        {
            File.Copy(FilePath, DamagedPath, overwrite: true);
            _dirty = true;
            Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the data folder {Path.GetDirectoryName(FilePath)} cannot be written ({ex.Message}); is it read-only?", ex);
        }

        if (failure is not null)
        {
            Log.Warning($"The store {FilePath} could not be read ({failure}); it was kept as {DamagedPath} and the store starts empty.");
        }
        else
        {
            Log.Warning($"The store {FilePath} had entries that could not be read ({string.Join(", ", bad)}); they were dropped, the file was kept as {DamagedPath}, and every other entry was kept.");
        }
    }

    /// <summary>
    /// Reads a file that is no longer JSON entry by entry, as this store writes it: one entry starts
    /// on each line indented by two spaces. Entries that read are kept; the others are named in
    /// <paramref name="bad"/>. False when nothing could be read.
    /// </summary>
    private bool Recover(byte[] bytes, List<string> bad)
    {
        var chunks = new List<List<string>>();
        foreach (var raw in System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF').Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line is "{" or "}" || line.Trim().Length == 0)
            {
                continue;
            }

            if (line.StartsWith("  \"", StringComparison.Ordinal) || chunks.Count == 0)
            {
                chunks.Add([]);
            }

            chunks[^1].Add(line);
        }

        var read = 0;
        foreach (var lines in chunks)
        {
            // The entry is the first lines that read as one; a damaged line after it is the next
            // entry's start, so what remains is counted as damaged.
            var found = false;
            for (var k = 1; k <= lines.Count && !found; k++)
            {
                var text = string.Join('\n', lines.Take(k)).Trim().TrimEnd(',');

                // Bytes that were not UTF-8 became replacement characters: not the value written.
                if (text.Contains('\uFFFD') || !TryReadOne(text, out var name, out var entry))
                {
                    continue;
                }

                found = true;
                if (entry is { } e)
                {
                    _values[name] = e;
                    read++;
                }
                else
                {
                    bad.Add(name);
                }

                if (k < lines.Count)
                {
                    bad.Add(Label(lines[k]));
                }
            }

            if (!found)
            {
                bad.Add(Label(lines[0]));
            }
        }

        return read > 0;
    }

    private static string Label(string line)
    {
        line = line.Trim();
        return line.Length > 40 ? line[..40] + "..." : line;
    }

    private static bool TryReadOne(string text, out string name, out Entry? entry)
    {
        name = "";
        entry = null;
        try
        {
            using var doc = JsonDocument.Parse("{" + text + "}");
            var count = 0;
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                name = property.Name;
                entry = ReadEntry(property.Value);
                count++;
            }

            return count == 1;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static Entry? ReadEntry(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        if (value.TryGetProperty("s", out var s) && s.ValueKind == JsonValueKind.String)
        {
            return new Entry(s.GetString()!, 0f);
        }

        if (value.TryGetProperty("f", out var f) && ReadFloat(f, out var number))
        {
            return new Entry(null, number);
        }

        return null;
    }

    private static bool ReadFloat(JsonElement e, out float value)
    {
        value = 0f;
        return e.ValueKind switch
        {
            JsonValueKind.String => float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value),
            JsonValueKind.Number => e.TryGetSingle(out value) && float.IsFinite(value),
            _ => false,
        };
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
