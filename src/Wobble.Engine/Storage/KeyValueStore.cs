using System.Globalization;
using System.Text.Json;

namespace Wobble.Engine;

/// <summary>
/// A persistent store of texts and floats by key: one JSON file in the data folder. Saving
/// replaces the file atomically (temporary file, flush to disk, rename), so a crash or a kill
/// in the middle of a save leaves either the old or the new content, never half of it. The store
/// saved before the current one is kept beside it, so damage to the file on disk costs at most the
/// last save.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    // Whether the file on disk is one this store read in whole or wrote: only such a file may
    // become the kept copy, never a damaged one.
    private bool _fileIsGood;

    /// <summary>Opens the store in <paramref name="directory"/>, reading what it holds.</summary>
    public KeyValueStore(string directory)
    {
        Directory.CreateDirectory(directory);
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    public string FilePath { get; }

    /// <summary>The store as it was one save before the file; read when the file cannot be.</summary>
    public string BackupPath => FilePath + ".bak";

    /// <summary>What the player must be told about the opening (a damaged file and what was brought back), or none.</summary>
    public string? Recovery { get; private set; }

    /// <summary>Why the last save failed, or none when it was written (or nothing has been saved yet).</summary>
    public string? LastSaveFailure { get; private set; }

    /// <summary>Opens the temporary file of a save; tests put a full disk in its place.</summary>
    internal Func<string, FileStream> CreateTemp { get; set; } = static temp => RegularFile.CreateFresh(temp);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Text is { } text ? text : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Text is null ? e.Number : defaultValue;

    /// <summary>
    /// The text under <paramref name="key"/> in the copy kept from the save before, or none: for a
    /// value that reads as text but not as what was written (damage inside it).
    /// </summary>
    public string? KeptString(string key)
    {
        var kept = Read(BackupPath);
        return kept.Whole && kept.Values.TryGetValue(key, out var e) ? e.Text : null;
    }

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
    /// Throws <see cref="IOException"/> when this store cannot be saved (a folder in place of its
    /// file, a full disk, a folder that cannot be written), so a game can say so at the start
    /// instead of playing a session that is never kept. It proves it by a real save of what the
    /// store holds: an empty probe file fits on a disk that the profile no longer fits on.
    /// </summary>
    public void CheckWritable()
    {
        const string Lost = "the game could not save your progress";
        if (Directory.Exists(FilePath))
        {
            throw new IOException($"the store {FilePath} is a folder, not a file: {Lost}");
        }

        try
        {
            // The same content again: the kept copy stays the one of the last real save.
            _dirty = true;
            Save(keepCopy: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the store {FilePath} cannot be written ({ex.Message}): {Lost}", ex);
        }
    }

    /// <summary>
    /// Says the file holds damage that only its reader found (a value that reads as text but not
    /// as what was written): the next save must not make it the kept copy.
    /// </summary>
    public void DistrustFile() => _fileIsGood = false;

    /// <summary>Writes the store to disk if anything changed since the last save.</summary>
    public void Save() => Save(keepCopy: true);

    private void Save(bool keepCopy)
    {
        if (!_dirty)
        {
            return;
        }

        var temp = FilePath + ".tmp";
        try
        {
            Write(temp);
            if (keepCopy && _fileIsGood && File.Exists(FilePath))
            {
                // The file being replaced becomes the kept copy; the file itself is never missing.
                File.Replace(temp, FilePath, BackupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, FilePath, overwrite: true);
            }

            // A rename lives in the folder: without this a power loss can undo it.
            RegularFile.FlushFolder(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The old file is untouched; a half-written temporary would only take more of a full disk.
            TryDelete(temp);
            LastSaveFailure = ex.Message;
            throw;
        }

        _dirty = false;
        _fileIsGood |= keepCopy;
        LastSaveFailure = null;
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
        using (var stream = CreateTemp(temp))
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

    /// <summary>Where a store that could not be read in whole is kept for a human to look at, one copy per damage, named by the time it was found.</summary>
    public string DamagedPath(DateTime found)
    {
        var stem = FilePath + ".damaged-" + found.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = stem;
        for (var n = 2; File.Exists(path); n++)
        {
            path = $"{stem}-{n}";
        }

        return path;
    }

    private void Load()
    {
        var file = Read(FilePath);
        if (file.Missing && !File.Exists(BackupPath))
        {
            return;
        }

        if (file.Whole)
        {
            Take(file.Values);
            _fileIsGood = true;
            return;
        }

        // The file is damaged or gone (a save killed between its two renames): the kept copy
        // brings back what the file lost; what the file still holds is newer and stays.
        var backup = Read(BackupPath);
        var fromBackup = new List<string>();
        if (backup.Whole)
        {
            foreach (var (key, entry) in backup.Values)
            {
                if (!file.Values.ContainsKey(key))
                {
                    fromBackup.Add(key);
                }
            }
        }

        Take(file.Values);
        foreach (var key in fromBackup)
        {
            _values[key] = backup.Values[key];
        }

        // A damaged entry is named by its key, or by the start of its line when the key is gone too.
        var lost = file.Bad.Where(name => !_values.ContainsKey(name) && !fromBackup.Any(key => name.Contains($"\"{key}\"", StringComparison.Ordinal))).ToList();
        string? kept = null;
        try
        {
            if (!file.Missing)
            {
                // Never drop what we could not read: each damage keeps its own copy.
                kept = DamagedPath(DateTime.Now);
                File.Copy(FilePath, kept);
            }

            // A good store in its place, so the next start reads no damage again; the damaged
            // file never becomes the kept copy.
            _dirty = true;
            Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A copy cut short by a full disk is no copy: the damaged file itself is still there.
            if (kept is not null)
            {
                TryDelete(kept);
            }

            throw new IOException($"the store {FilePath} is damaged and could not be mended ({ex.Message}); it was left as it is", ex);
        }

        var where = kept is null ? "" : $"; the damaged file was kept as {kept}";
        var brought = fromBackup.Count > 0 ? $"{string.Join(", ", fromBackup)} came back from the copy of the save before" : "every entry could still be read";
        Recovery = (file.Missing, lost.Count, _values.Count) switch
        {
            (true, _, _) => $"the store {FilePath} was missing; it was brought back from {BackupPath}",
            (_, _, 0) => $"the store {FilePath} could not be read ({file.Failure ?? "no entry was whole"}) and there is no good copy: the game starts from nothing{where}",
            (_, 0, _) => $"the store {FilePath} was damaged ({file.Failure ?? "entries that could not be read"}); {brought}{where}",
            _ => $"the store {FilePath} was damaged: {string.Join(", ", lost)} could not be read and started anew, every other entry was kept{where}",
        };
        Log.Warning(Recovery);
    }

    private void Take(Dictionary<string, Entry> values)
    {
        foreach (var (key, entry) in values)
        {
            _values[key] = entry;
        }
    }

    /// <summary>One file's content: the entries that read, the names of those that did not, why the whole failed.</summary>
    private sealed record FileContent(Dictionary<string, Entry> Values, List<string> Bad, string? Failure, bool Missing)
    {
        public bool Whole => !Missing && Failure is null && Bad.Count == 0;
    }

    private static FileContent Read(string path)
    {
        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var bad = new List<string>();
        if (!File.Exists(path))
        {
            return new FileContent(values, bad, null, Missing: true);
        }

        if (RegularFile.IsSpecial(path))
        {
            // A pipe in place of the kept copy is no copy; in place of the store, an error to show.
            return path.EndsWith(".bak", StringComparison.Ordinal)
                ? new FileContent(values, bad, null, Missing: true)
                : throw new IOException($"the profile {path} is not a regular file (a pipe or a device?): the game uses only regular files");
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException ex)
        {
            // A disk error in the file is damage like any other: the copy may still read.
            return new FileContent(values, bad, ex.Message, Missing: false);
        }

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
                        values[property.Name] = entry;
                    }
                    else
                    {
                        // One bad entry costs that entry only: the others are the player's progress.
                        values.Remove(property.Name);
                        bad.Add(property.Name);
                    }
                }
            }
        }
        catch (JsonException ex)
        {
            values.Clear();
            bad.Clear();

            // Damage inside one entry breaks the JSON of the whole file; the others can still be read.
            if (!Recover(bytes, values, bad))
            {
                failure = ex.Message;
            }
            else if (bad.Count == 0)
            {
                failure = ex.Message;
            }
        }

        return new FileContent(values, bad, failure, Missing: false);
    }

    /// <summary>
    /// Reads a file that is no longer JSON entry by entry, as this store writes it: one entry starts
    /// on each line indented by two spaces. Entries that read are kept; the others are named in
    /// <paramref name="bad"/>. False when nothing could be read.
    /// </summary>
    private static bool Recover(byte[] bytes, Dictionary<string, Entry> values, List<string> bad)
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
                    values[name] = e;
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

    private static string Label(string line) => Printable.Cut(line.Trim(), 40);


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
            return TryText(s, out var text) ? new Entry(text, 0f) : null;
        }

        if (value.TryGetProperty("f", out var f) && ReadFloat(f, out var number))
        {
            return new Entry(null, number);
        }

        return null;
    }

    /// <summary>A JSON string's text; false for an escape of half a character (a lone surrogate), which no text can hold.</summary>
    public static bool TryText(JsonElement e, out string text)
    {
        try
        {
            text = e.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    private static bool ReadFloat(JsonElement e, out float value)
    {
        value = 0f;
        return e.ValueKind switch
        {
            JsonValueKind.String => TryText(e, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value),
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
    public static KeyValueStore Open(string directory)
    {
        var store = State.Store = new KeyValueStore(directory);
        if (store.Recovery is { } line)
        {
            Application.TellLogged(line);
        }

        return store;
    }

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
