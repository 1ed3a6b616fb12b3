/*
 * Tests KeyValueStore against real files in a temporary folder. Most tests write with one store
 * and then open a second one over the same folder, so the values they check come from disk and not
 * from the first store's memory. The damage tests bypass the store: they write the file themselves
 * through StoreFile or WriteStore, then look at which entries came back, at Recovery or the log,
 * and at the copies set aside. A failing disk is simulated by swapping the store's CreateTemp for
 * FullDisk before saving.
 */
namespace Wobble.Engine.Tests.Storage;

// Alone: one test writes through /dev/full, which the log sink tests open too.
[Collection(ProcessWide.Name)]
public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, each InlineData row included, so every case
    /// gets a folder of its own and finds no store, backup or damaged copy left by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wobble-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The text carries quotes and non-ASCII characters, so it only matches if escaping and
    /// encoding both survive the trip. SoundVolume was never set and must give the caller's
    /// default, and the temporary file must be gone once the save is done.
    /// </summary>
    [Fact]
    public void Values_survive_a_restart()
    {
        var store = new KeyValueStore(_dir);
        store.SetString("userDataKey", "{\"gold\":5,\"名字\":\"果冻\"}");
        store.SetFloat("MusicVolume", 0.25f);
        store.Save();

        var again = new KeyValueStore(_dir);
        Assert.Equal("{\"gold\":5,\"名字\":\"果冻\"}", again.GetString("userDataKey"));
        Assert.Equal(0.25f, again.GetFloat("MusicVolume"));
        Assert.Equal(1f, again.GetFloat("SoundVolume", 1f));
        Assert.False(File.Exists(again.FilePath + ".tmp"));
    }

    /// <summary>
    /// An entry keeps the type it was set with. The text "1" is not converted to 1 but gives the
    /// caller's 7, and the float 2 gives "none" when asked for as text.
    /// </summary>
    [Fact]
    public void A_text_is_not_a_float_and_the_reverse()
    {
        var store = new KeyValueStore(_dir);
        store.SetString("a", "1");
        store.SetFloat("b", 2f);
        Assert.Equal(7f, store.GetFloat("a", 7f));
        Assert.Equal("none", store.GetString("b", "none"));
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities, so one such value could make the whole save
    /// fail and take the profile with it. Hence the ordinary text entry beside them.
    /// </summary>
    [Fact]
    public void Floats_that_are_not_finite_do_not_block_the_save_and_come_back()
    {
        var store = new KeyValueStore(_dir);
        store.SetString("userDataKey", "progress");
        store.SetFloat("nan", float.NaN);
        store.SetFloat("up", float.PositiveInfinity);
        store.SetFloat("down", float.NegativeInfinity);
        store.SetFloat("big", float.MaxValue);
        store.Save();

        var again = new KeyValueStore(_dir);
        Assert.Equal("progress", again.GetString("userDataKey"));
        Assert.True(float.IsNaN(again.GetFloat("nan", 1f)));
        Assert.Equal(float.PositiveInfinity, again.GetFloat("up"));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("down"));
        Assert.Equal(float.MaxValue, again.GetFloat("big"));
        // However a NaN is written to the file, it must still read back as a float entry and not
        // as a text.
        Assert.Equal("none", again.GetString("nan", "none"));
    }

    private string StoreFile => Path.Combine(_dir, KeyValueStore.FileName);

    // A temporary file on a disk with no room left: every write fails.
    private static FileStream FullDisk(string path)
    {
        // /dev/full opens normally but refuses every write with a "no space" error. The link
        // already exists when the stream is made, so the mode must be Open. FileStream buffers, so
        // the error may only surface at a flush or at closing.
        File.CreateSymbolicLink(path, "/dev/full");
        return new FileStream(path, FileMode.Open, FileAccess.Write);
    }

    /// <summary>
    /// The end of a copy's name varies, so the tests find copies by pattern and rely only on their
    /// number and content.
    /// </summary>
    private string[] DamagedCopies() => Directory.GetFiles(_dir, KeyValueStore.FileName + ".damaged-*");

    private void WriteStore(string text)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(StoreFile, text);
    }

    /// <summary>
    /// The first start sets the file aside and writes a good one. The second and third then find
    /// nothing wrong, so after three starts there is still one copy and one warning.
    /// </summary>
    [Fact]
    public void A_damaged_file_is_kept_aside_once_and_replaced_by_a_good_one()
    {
        // Cut off inside a string, so no entry can be read from it.
        const string damaged = "{ \"userDataKey\": { \"s\": \"gold";
        WriteStore(damaged);
        using var log = Log.Capture();

        for (var start = 0; start < 3; start++)
        {
            var store = new KeyValueStore(_dir);
            Assert.False(store.HasKey("userDataKey"));
        }

        Assert.Equal(damaged, File.ReadAllText(Assert.Single(DamagedCopies())));
        // The full listing also proves that no temporary or backup file was left. Sorted, the
        // store's name comes first because it is the beginning of the copy's name.
        Assert.Equal([KeyValueStore.FileName, Path.GetFileName(DamagedCopies()[0])], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("could not be read"));
    }

    /// <summary>
    /// Each row is valid JSON with an unusable MusicVolume: a wrong type inside the entry, no entry
    /// object at all, or a number beyond the range of a float (1e999).
    /// </summary>
    [Theory]
    [InlineData("""{"MusicVolume": {"f": {}}}""")]
    [InlineData("""{"MusicVolume": {"f": [1]}}""")]
    [InlineData("""{"MusicVolume": {"f": true}}""")]
    [InlineData("""{"MusicVolume": {"s": 5}}""")]
    [InlineData("""{"MusicVolume": 0.5}""")]
    [InlineData("""{"MusicVolume": null}""")]
    [InlineData("""{"MusicVolume": "loud"}""")]
    [InlineData("""{"MusicVolume": {"f": 1e999}}""")]
    public void An_entry_of_the_wrong_type_costs_only_that_entry(string bad)
    {
        // Drops the row's closing brace and goes on with two good entries: {"MusicVolume": null}
        // becomes {"MusicVolume": null, "userDataKey": ..., "SoundVolume": ...}. The bad entry
        // therefore comes first, and reading has to carry on past it.
        var text = bad[..^1] + """, "userDataKey": {"s": "{\"Gold\":5}"}, "SoundVolume": {"f": 0.25}}""";
        WriteStore(text);
        using var log = Log.Capture();

        var store = new KeyValueStore(_dir);
        Assert.False(store.HasKey("MusicVolume"));
        Assert.Equal("{\"Gold\":5}", store.GetString("userDataKey"));
        Assert.Equal(0.25f, store.GetFloat("SoundVolume"));
        Assert.True(log.Contains(LogLevel.Warning, "MusicVolume"));
        // The copy holds the whole text as it was found, the rejected entry included.
        Assert.Equal(text, File.ReadAllText(Assert.Single(DamagedCopies())));

        // The good entries were written back at once: nothing is lost at the next save either.
        var again = new KeyValueStore(_dir);
        again.SetFloat("other", 1f);
        again.Save();
        Assert.Equal("{\"Gold\":5}", new KeyValueStore(_dir).GetString("userDataKey"));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(StoreFile, """{"userDataKey": {"s": "progress"}}""", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Makes sure the mark really was written; without it the test would pass and prove
        // nothing.
        Assert.Equal(0xEF, File.ReadAllBytes(StoreFile)[0]);

        Assert.Equal("progress", new KeyValueStore(_dir).GetString("userDataKey"));
        Assert.False(File.Exists(StoreFile + ".damaged"));
    }

    [LinuxFact]
    public void A_full_disk_fails_the_save_but_keeps_the_old_file_and_leaves_no_temporary_behind()
    {
        var store = new KeyValueStore(_dir);
        store.SetString("userDataKey", "old");
        store.Save();
        var temp = store.FilePath + ".tmp";
        // Swapped only after the first save, so a good file exists for the failed save to leave
        // alone.
        store.CreateTemp = FullDisk;

        store.SetString("userDataKey", "new");
        Assert.ThrowsAny<IOException>(store.Save);
        Assert.Equal("old", new KeyValueStore(_dir).GetString("userDataKey"));
        Assert.False(File.Exists(temp));

        // Space is back: the change made meanwhile is still waiting to be written.
        Assert.NotNull(store.LastSaveFailure);
        // CreateNew throws if the path is taken, so this save also needs the temporary path to be
        // free.
        store.CreateTemp = path => new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        store.Save();
        Assert.Null(store.LastSaveFailure);
        Assert.Equal("new", new KeyValueStore(_dir).GetString("userDataKey"));
    }

    [Fact]
    public void The_profile_survives_any_damage_to_another_entry_and_any_damage_never_throws()
    {
        const string profile = "{\"markDay\":3,\"Gold\":120,\"vitality\":9,\"lastGetVitalityTime\":\"2026-01-02 03:04:05\"}";
        var store = new KeyValueStore(_dir);
        store.SetString("userDataKey", profile);
        store.SetFloat("MusicVolume", 0.5f);
        store.SetFloat("SoundVolume", float.NaN);
        store.SetString("note", "果冻 \"quoted\" \\ text");
        store.Save();
        var good = File.ReadAllBytes(StoreFile);
        var text = System.Text.Encoding.UTF8.GetString(good);
        // The seed is fixed so that a failing round can be repeated.
        var random = new Random(5);
        using var log = Log.Capture();
        for (var i = 0; i < Damage.Tries(150); i++)
        {
            // Damage confined to one other entry: from its first line to the next entry's.
            var victim = new[] { "MusicVolume", "SoundVolume", "note" }[random.Next(3)];
            // The indexes count chars while the damage works on bytes, and 果 is one char but three
            // bytes in UTF-8. The text before the entry is therefore encoded again to get its byte
            // offset.
            var start = System.Text.Encoding.UTF8.GetByteCount(text[..text.IndexOf($"  \"{victim}\"", StringComparison.Ordinal)]);
            // A line break, two spaces and a quote mark the next top-level entry; lines inside an
            // entry are indented deeper and do not match. For the last entry nothing is found, and
            // the damage stops two bytes before the end to spare the closing line.
            var endChar = text.IndexOf("\n  \"", text.IndexOf($"  \"{victim}\"", StringComparison.Ordinal) + 1, StringComparison.Ordinal);
            var end = endChar < 0 ? good.Length - 2 : System.Text.Encoding.UTF8.GetByteCount(text[..endChar]);
            var entry = Damage.Either(good[start..end], random);
            File.WriteAllBytes(StoreFile, [.. good[..start], .. entry, .. good[end..]]);
            Assert.Equal(profile, new KeyValueStore(_dir).GetString("userDataKey"));

            // Damage anywhere: the store opens, whatever it could keep.
            File.WriteAllBytes(StoreFile, Damage.Either(good, random));
            _ = new KeyValueStore(_dir);
        }
    }

    /// <summary>
    /// Leaves the second text in the store file and the first in the .bak file beside it.
    /// </summary>
    private static void SaveTwice(string dir, string first, string second)
    {
        var store = new KeyValueStore(dir);
        store.SetString("userDataKey", first);
        store.SetFloat("MusicVolume", 0.5f);
        store.Save();
        store.SetString("userDataKey", second);
        store.Save();
    }

    [Fact]
    public void A_damaged_store_is_brought_back_from_the_save_before_and_each_damage_is_kept()
    {
        const string before = "{\"Gold\":5000,\"UnlockRankLevel\":9}";
        const string last = "{\"Gold\":5100,\"UnlockRankLevel\":9}";
        SaveTwice(_dir, before, last);
        var good = File.ReadAllBytes(StoreFile);
        var backup = File.ReadAllBytes(StoreFile + ".bak");
        Assert.Contains("5000", System.Text.Encoding.UTF8.GetString(backup));
        var random = new Random(32);
        for (var i = 0; i < Damage.Tries(200); i++)
        {
            var damaged = Damage.Either(good, random);
            // Damage that happens to change nothing gives nothing to recover, so the checks below
            // would not apply.
            if (damaged.AsSpan().SequenceEqual(good))
            {
                continue;
            }

            // Copies from earlier rounds would break the check for a single copy below.
            foreach (var copy in DamagedCopies())
            {
                File.Delete(copy);
            }

            File.WriteAllBytes(StoreFile, damaged);
            // Both files are set again each round, so no round depends on what the one before it
            // repaired.
            File.WriteAllBytes(StoreFile + ".bak", backup);
            var store = new KeyValueStore(_dir);

            // The progress is the last save's or the one before, never gone; damage inside the text
            // that still reads as text is the profile's to find, and the copy is there for it.
            var text = store.GetString("userDataKey");
            // The damage fell inside the text and left it readable, so the store returns it as it
            // stands. The earlier save must then still be available through KeptString.
            if (text is not before and not last)
            {
                Assert.Equal(before, store.KeptString("userDataKey"));
                continue;
            }

            Assert.Equal(0.5f, store.GetFloat("MusicVolume"));
            Assert.NotNull(store.Recovery);
            Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(DamagedCopies())));

            // The mended file is whole now, and the damaged one never became the kept copy.
            Assert.Null(new KeyValueStore(_dir).Recovery);
            Assert.Equal(backup, File.ReadAllBytes(StoreFile + ".bak"));
        }

        // A second damage keeps its own copy beside the first.
        File.WriteAllText(StoreFile, "{ damaged again");
        _ = new KeyValueStore(_dir);
        Assert.Equal(2, DamagedCopies().Length);
    }

    /// <summary>
    /// Deleting the file leaves what an interrupted save would: the old file already moved to .bak,
    /// the new one not yet in place. Opening must return the older text and put the store file back
    /// without a call to Save. Nothing was damaged, so nothing is set aside.
    /// </summary>
    [Fact]
    public void A_store_lost_between_the_two_renames_of_a_save_comes_back_from_its_copy()
    {
        SaveTwice(_dir, "before", "last");
        File.Delete(StoreFile);

        var store = new KeyValueStore(_dir);
        Assert.Equal("before", store.GetString("userDataKey"));
        Assert.Contains("missing", store.Recovery);
        Assert.True(File.Exists(StoreFile));
        Assert.Empty(DamagedCopies());
    }

    /// <summary>
    /// Half of a surrogate pair is valid as a JSON escape but cannot become text. The raw strings
    /// put the six characters of the escape into the file, not a broken char that encoding would
    /// replace.
    /// </summary>
    [Theory]
    [InlineData("""{"userDataKey": {"s": "progress"}, "note": {"s": "\ud800"}}""", "note")]
    [InlineData("""{"userDataKey": {"s": "progress"}, "note": {"f": "\udc00"}}""", "note")]
    public void A_lone_surrogate_costs_only_its_entry(string text, string lost)
    {
        WriteStore(text);
        var store = new KeyValueStore(_dir);
        Assert.Equal("progress", store.GetString("userDataKey"));
        Assert.False(store.HasKey(lost));
        Assert.Contains(lost, store.Recovery);
    }

    [Fact]
    public async Task A_pipe_or_a_link_at_the_temporary_file_is_replaced_not_opened()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Directory.CreateDirectory(_dir);
        var temp = StoreFile + ".tmp";
        // Opening a pipe for writing blocks until someone reads from it, so a save that opened
        // this path would hang.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", temp))
        {
            mkfifo.WaitForExit();
        }

        var store = new KeyValueStore(_dir);
        store.SetString("userDataKey", "progress");
        var save = Task.Run(store.Save);
        // The time limit turns a hang into a failure. WhenAny does not rethrow, so a save that
        // threw would pass here and be caught by the next check, which reads the value back.
        Assert.Same(save, await Task.WhenAny(save, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Equal("progress", new KeyValueStore(_dir).GetString("userDataKey"));

        // A link there must not send the save elsewhere.
        var elsewhere = Path.Combine(_dir, "elsewhere");
        File.WriteAllText(elsewhere, "keep");
        File.CreateSymbolicLink(temp, elsewhere);
        store.SetString("userDataKey", "again");
        store.Save();
        Assert.Equal("keep", File.ReadAllText(elsewhere));
        Assert.Equal("again", new KeyValueStore(_dir).GetString("userDataKey"));
    }

    /// <summary>
    /// Nothing is changed after opening, so the check has to write even when no change is waiting.
    /// When that write fails, the stored text must stay as it was.
    /// </summary>
    [Fact]
    public void The_write_check_is_a_real_save_that_a_full_disk_fails()
    {
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        SaveTwice(_dir, "before", "last");
        var store = new KeyValueStore(_dir) { CreateTemp = FullDisk };
        Assert.ThrowsAny<IOException>(store.CheckWritable);
        Assert.Equal("last", new KeyValueStore(_dir).GetString("userDataKey"));
    }
}
