namespace Wobble.Engine.Tests.Storage;

// Alone: one test writes through /dev/full, which the log sink tests open too.
[Collection(ProcessWide.Name)]
public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wobble-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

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

    [Fact]
    public void A_text_is_not_a_float_and_the_reverse()
    {
        var store = new KeyValueStore(_dir);
        store.SetString("a", "1");
        store.SetFloat("b", 2f);
        Assert.Equal(7f, store.GetFloat("a", 7f));
        Assert.Equal("none", store.GetString("b", "none"));
    }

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
        Assert.Equal("none", again.GetString("nan", "none"));
    }

    private string StoreFile => Path.Combine(_dir, KeyValueStore.FileName);

    private void WriteStore(string text)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(StoreFile, text);
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_once_and_replaced_by_a_good_one()
    {
        const string damaged = "{ \"userDataKey\": { \"s\": \"gold";
        WriteStore(damaged);
        using var log = Log.Capture();

        for (var start = 0; start < 3; start++)
        {
            var store = new KeyValueStore(_dir);
            Assert.False(store.HasKey("userDataKey"));
        }

        Assert.Equal([KeyValueStore.FileName, KeyValueStore.FileName + ".damaged"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        Assert.Equal(damaged, File.ReadAllText(StoreFile + ".damaged"));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("could not be read"));
    }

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
        var text = bad[..^1] + """, "userDataKey": {"s": "{\"Gold\":5}"}, "SoundVolume": {"f": 0.25}}""";
        WriteStore(text);
        using var log = Log.Capture();

        var store = new KeyValueStore(_dir);
        Assert.False(store.HasKey("MusicVolume"));
        Assert.Equal("{\"Gold\":5}", store.GetString("userDataKey"));
        Assert.Equal(0.25f, store.GetFloat("SoundVolume"));
        Assert.True(log.Contains(LogLevel.Warning, "MusicVolume"));
        Assert.Equal(text, File.ReadAllText(StoreFile + ".damaged"));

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
        File.CreateSymbolicLink(temp, "/dev/full");

        store.SetString("userDataKey", "new");
        Assert.ThrowsAny<IOException>(store.Save);
        Assert.Equal("old", new KeyValueStore(_dir).GetString("userDataKey"));
        Assert.False(File.Exists(temp));

        // Space is back: the change made meanwhile is still waiting to be written.
        store.Save();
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
        var random = new Random(5);
        using var log = Log.Capture();
        for (var i = 0; i < Damage.Tries(150); i++)
        {
            // Damage confined to one other entry: from its first line to the next entry's.
            var victim = new[] { "MusicVolume", "SoundVolume", "note" }[random.Next(3)];
            var start = System.Text.Encoding.UTF8.GetByteCount(text[..text.IndexOf($"  \"{victim}\"", StringComparison.Ordinal)]);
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
}
