namespace Wobble.Engine.Tests.Storage;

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

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, KeyValueStore.FileName), "{ \"userDataKey\": { \"s\": \"gold");
        using var log = Log.Capture();

        var store = new KeyValueStore(_dir);

        Assert.False(store.HasKey("userDataKey"));
        Assert.Single(Directory.GetFiles(_dir, KeyValueStore.FileName + ".damaged-*"));
        Assert.True(log.Contains(LogLevel.Warning, "could not be read"));
    }
}
