/*
 * Follows a look from purchase to disk and back. Wardrobe.Choose is the one entry for buying and
 * wearing: it changes the gold, the owned looks and the worn look in PlayerPrefsManager.userData,
 * and a purchase is written within the call. Each test places its profile text in Prefs before
 * StartUp loads it, then compares the live data with the stored profile or the raw file.
 */
using Wobble.Engine;
using Wobble.Game.Core;
using Wobble.Game.Progress;

namespace Wobble.Game.Tests.progress;

/// <summary>The looks in the profile: buying, wearing, a restart, damaged members and the one-step purchase.</summary>
public sealed class WardrobeProfileTests : IDisposable
{
    private readonly ServicesSandbox _s = new();

    public void Dispose() => _s.Dispose();

    private static UserData User => PlayerPrefsManager.userData;

    /// <summary>
    /// Includes the first frame, so whatever start-up wants to write is on disk before a test takes
    /// a copy of the file.
    /// </summary>
    private void StartUp()
    {
        _s.AddLevelRoot();
        PlayerPrefsManager.Init();
        _s.Step();
    }

    /// <summary>
    /// Holds no look members, and has a single closing brace, which the damage test replaces to
    /// append its own. The grant time is 30 seconds old, so the 20 vitality stays as it is.
    /// </summary>
    private const string Profile =
        """{"markDay":14,"Gold":300,"Diamond":0,"isMuteAudio":false,"isFirstLogin":false,"UnlockRankLevel":2,"CurRankLevel":1,"vitality":20,"lastGetVitalityTime":"2026-03-14 09:29:30"}""";

    [Fact]
    public void An_older_profile_owns_and_wears_the_default_jelly_and_is_written_back_as_it_was()
    {
        Prefs.SetString(PlayerPrefsManager.userDataKey, Profile);
        using var log = Log.Capture();
        StartUp();

        Assert.Equal((UserData.DefaultSkin, 300d), (Wardrobe.Worn, User.Gold));
        Assert.True(Wardrobe.Owns("jelly"));
        Assert.False(Wardrobe.Owns("mint"));
        // The default look is left out of the text, which is why an older profile is not changed
        // by being loaded.
        Assert.DoesNotContain("skin", User.ToJson());
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains("profile"));
    }

    [Fact]
    public void Buying_with_enough_gold_pays_wears_and_writes_at_once_and_a_restart_still_wears_it()
    {
        Prefs.SetString(PlayerPrefsManager.userDataKey, Profile);
        StartUp();
        var goldEvents = 0;
        ListenerManager.Add(GEventType.GoldChange, _ => goldEvents++);

        Assert.Equal(WardrobeResult.Bought, Wardrobe.Choose("mint"));

        Assert.Equal((100d, "mint", 1), (User.Gold, Wardrobe.Worn, goldEvents));
        // No frame is stepped since the purchase, so the 100 gold left of 300 and the new look can
        // only have been written by Choose itself.
        var stored = _s.StoredProfile()!;
        Assert.Equal((100d, "mint"), (stored.Gold, stored.skin));
        Assert.Equal(["jelly", "mint"], stored.skins);

        // Wearing an owned look costs nothing; the one worn again changes nothing.
        Assert.Equal(WardrobeResult.Worn, Wardrobe.Choose("jelly"));
        Assert.Equal(WardrobeResult.AlreadyWorn, Wardrobe.Choose("jelly"));
        Assert.Equal(WardrobeResult.Worn, Wardrobe.Choose("mint"));
        Assert.Equal(WardrobeResult.Unknown, Wardrobe.Choose("nosuchlook"));
        Assert.Equal(100d, User.Gold);

        _s.Restart();
        StartUp();
        Assert.Equal((100d, "mint"), (User.Gold, Wardrobe.Worn));
        Assert.True(Wardrobe.Owns("mint"));
    }

    [Fact]
    public void Buying_with_too_little_gold_is_refused_and_changes_nothing()
    {
        // One gold short of the price: 349 is refused and Missing reports 1, so the limit is
        // tested at its edge.
        Prefs.SetString(PlayerPrefsManager.userDataKey, Profile.Replace("\"Gold\":300", "\"Gold\":349"));
        StartUp();
        var before = File.ReadAllText(Prefs.Store.FilePath);

        Assert.Equal(WardrobeResult.TooDear, Wardrobe.Choose("berry"));

        Assert.Equal((349d, "jelly"), (User.Gold, Wardrobe.Worn));
        Assert.Empty(User.skins);
        Assert.Equal(1, Wardrobe.Missing(Wardrobe.Find("berry")!));
        Assert.Equal(before, File.ReadAllText(Prefs.Store.FilePath));
    }

    [Fact]
    public void A_purchase_whose_save_fails_is_taken_back_whole_and_never_reaches_the_disk_later()
    {
        Prefs.SetString(PlayerPrefsManager.userDataKey, Profile);
        StartUp();
        // Lets a save still pending from start-up finish, so the copy taken next is not overtaken
        // by it.
        _s.Step(2, 0.1f);
        var before = File.ReadAllText(Prefs.Store.FilePath);

        // A folder where the temporary file goes makes the write fail, as a full disk does.
        var blocker = Prefs.Store.FilePath + ".tmp";
        Directory.CreateDirectory(blocker);
        using var log = Log.Capture();
        Assert.Equal(WardrobeResult.SaveFailed, Wardrobe.Choose("mint"));

        // Gold, owned looks and worn look must all return together; otherwise the player would
        // have paid for nothing or own an unpaid look.
        Assert.Equal((300d, "jelly"), (User.Gold, Wardrobe.Worn));
        Assert.Empty(User.skins);
        Assert.Equal(before, File.ReadAllText(Prefs.Store.FilePath));
        Assert.True(log.Contains(LogLevel.Warning, "wardrobe could not save"));

        // Once the disk takes writes again, the next save holds the gold and no look.
        Directory.Delete(blocker);
        // Forces a later save of the live data. Its 301 gold is the returned 300 plus 1, and the
        // missing skin shows that no trace of the purchase was left in memory.
        PlayerPrefsManager.AddGold(1);
        _s.Step(2, 0.1f);
        var stored = _s.StoredProfile()!;
        Assert.Equal((301d, null), (stored.Gold, stored.skin));
        Assert.Empty(stored.skins);
    }

    /// <summary>
    /// An unreadable list costs all its looks, so mint is no longer owned and jelly is worn
    /// instead. An unknown name in a readable list costs only itself: dragon goes and mint stays
    /// on. A worn look that is a number, unknown or not owned falls back to jelly.
    /// </summary>
    [Theory]
    [InlineData("\"skins\":\"mint\",\"skin\":\"mint\"", "skins", "jelly")]
    [InlineData("\"skins\":[\"mint\",7],\"skin\":\"mint\"", "skins", "jelly")]
    [InlineData("\"skins\":[\"jelly\",\"mint\"],\"skin\":5", "skin", "jelly")]
    [InlineData("\"skins\":[\"jelly\",\"mint\",\"dragon\"],\"skin\":\"mint\"", "dragon", "mint")]
    [InlineData("\"skins\":[\"jelly\",\"mint\"],\"skin\":\"king\"", "king", "jelly")]
    [InlineData("\"skins\":[\"jelly\",\"mint\"],\"skin\":\"dragon\"", "dragon", "jelly")]
    public void A_damaged_look_member_falls_back_with_a_warning_naming_it_and_the_gold_is_untouched(string members, string named, string worn)
    {
        Prefs.SetString(PlayerPrefsManager.userDataKey, Profile.Replace("}", "," + members + "}"));
        using var log = Log.Capture();
        StartUp();

        Assert.Equal((300d, 20, 2), (User.Gold, User.vitality, User.UnlockRankLevel));
        Assert.Equal(worn, Wardrobe.Worn);
        Assert.DoesNotContain("dragon", User.skins);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(named));

        // The mended profile is what the next save writes.
        _s.Step(2, 0.1f);
        Assert.Equal(300d, _s.StoredProfile()!.Gold);
        // Jelly is the default and is not written, so the stored member is null in that case.
        Assert.Equal(worn == "jelly" ? null : worn, _s.StoredProfile()!.skin);
    }
}
