/*
 * Exercises the player profile from stored text to live data and back: loading, repair of what
 * does not read, limits on changes, and the timed save. ServicesSandbox supplies the clock, the
 * frames and the data folder, while the live state is static in PlayerPrefsManager (userData and
 * needSave). A test that needs an existing profile places its text with Prefs.SetString first,
 * then calls StartUp or GetSaveData, because loading reads what is there at that moment. A change
 * only sets needSave; the save job writes it in a later frame, so tests step the sandbox before
 * they look at StoredProfile.
 */
using Wobble.Engine;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Progress;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.progress;

public sealed class ProfileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a
    /// sandbox, and Dispose ends it even when an assertion fails.
    /// </summary>
    private readonly ServicesSandbox _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Runs start-up without a frame. The day mark and the first write wait for the first _s.Step,
    /// so a caller that reads the stored profile must step before it does.
    /// </summary>
    private void StartUp()
    {
        _s.AddLevelRoot();
        PlayerPrefsManager.Init();
    }

    private int Count(GEventType type)
    {
        var n = 0;
        ListenerManager.Add(type, _ => n++);
        return n;
    }

    [Fact]
    public void First_start_on_an_empty_data_folder_stores_a_full_profile_in_the_first_frame_and_a_restart_loads_it()
    {
        StartUp();
        _s.Step();

        var stored = _s.StoredProfile()!;
        Assert.False(stored.isFirstLogin);
        Assert.Equal(50, stored.vitality);
        Assert.Equal(14, stored.markDay);
        Assert.Equal("2026-03-14 09:30:00", stored.lastGetVitalityTime);

        PlayerPrefsManager.AddGold(120);
        // The save job runs every sixth frame, so six frames are sure to include a run that writes
        // the 120 gold before the restart.
        _s.Step(6);
        _s.Restart();
        // Twenty seconds is less than the minute a vitality point takes, so the second start must
        // leave the grant time at 09:30:00.
        _s.Now = _s.Now.AddSeconds(20);
        // Loads straight from the store, before any start-up job could alter the values, to show
        // that the gold itself was on disk.
        Assert.True(PlayerPrefsManager.GetSaveData());
        Assert.Equal(120, PlayerPrefsManager.userData.Gold);

        StartUp();
        _s.Step();
        Assert.Equal(50, PlayerPrefsManager.userData.vitality);
        Assert.Equal("2026-03-14 09:30:00", PlayerPrefsManager.userData.lastGetVitalityTime);
    }

    /// <summary>
    /// The written text is compared whole, so a member that moves, disappears or is added without a
    /// value being set breaks this test. isFirstLogin is not set here and comes out as true, its
    /// value in a new profile.
    /// </summary>
    [Fact]
    public void The_profile_is_written_in_member_order_and_reads_back_in_any_order()
    {
        var data = new UserData { markDay = 3, Gold = 12.5, Diamond = 4, isMuteAudio = true, UnlockRankLevel = 2, CurRankLevel = 1, vitality = 9 };
        Assert.Equal(
            """{"markDay":3,"Gold":12.5,"Diamond":4,"isMuteAudio":true,"isFirstLogin":true,"UnlockRankLevel":2,"CurRankLevel":1,"vitality":9,"lastGetVitalityTime":null}""",
            data.ToJson());

        // Members come in another order and one is unknown with an array as its value; the reader
        // must skip that array whole to reach a correct end.
        var back = UserData.FromJson("""{"vitality":9,"Gold":12.5,"lastGetVitalityTime":"2026-01-02 03:04:05","markDay":3,"unknown":[1]}""");
        Assert.Equal((9, 12.5, "2026-01-02 03:04:05", 3), (back.vitality, back.Gold, back.lastGetVitalityTime, back.markDay));
    }

    [Fact]
    public void Missing_members_keep_new_profile_values_and_a_missing_first_login_grants_vitality_again()
    {
        // isFirstLogin is absent and so keeps its new-profile value, true. Start-up therefore
        // treats the player as new and the stored 3 vitality becomes 50, while the 300 gold stays.
        Prefs.SetString(PlayerPrefsManager.userDataKey, """{"Gold":300,"vitality":3,"markDay":14}""");

        // No frame is stepped here: the first-login grant is already visible once start-up
        // returns, unlike the day mark and the write.
        StartUp();

        Assert.Equal(0, PlayerPrefsManager.userData.Diamond);
        Assert.Equal(300, PlayerPrefsManager.userData.Gold);
        Assert.False(PlayerPrefsManager.userData.isFirstLogin);
        Assert.Equal(50, PlayerPrefsManager.userData.vitality);
    }

    /// <summary>
    /// One text is broken JSON, the other is valid JSON of the wrong kind, an array instead of an
    /// object. Both must count as damaged.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    public void A_damaged_profile_text_is_kept_under_another_key_before_a_new_profile_is_used(string damaged)
    {
        Prefs.SetString(PlayerPrefsManager.userDataKey, damaged);
        using var log = Log.Capture();

        StartUp();
        _s.Step();

        // The suffix is the sandbox clock at loading, 2026-03-14 09:30:00, so the expected key is
        // fixed.
        var keptKey = PlayerPrefsManager.userDataKey + ".damaged-20260314-093000";
        // A second store opened on the same folder reads the file itself, which proves the copy
        // reached the disk and not just the memory of Prefs.
        Assert.Equal(damaged, new KeyValueStore(_s.DataDir).GetString(keptKey));
        Assert.True(log.Contains(LogLevel.Warning, keptKey));
        Assert.Equal(50, _s.StoredProfile()!.vitality);
    }

    /// <summary>
    /// Kept without spaces and in the order ToJson writes, because the tests below cut, extend and
    /// compare it as text.
    /// </summary>
    private const string GoodProfile =
        """{"markDay":14,"Gold":300,"Diamond":4,"isMuteAudio":true,"isFirstLogin":false,"UnlockRankLevel":5,"CurRankLevel":3,"vitality":20,"lastGetVitalityTime":"2026-03-14 09:29:30"}""";

    /// <summary>
    /// The last argument parts two kinds of trouble. A value of the wrong type is replaced by the
    /// default and the whole text is kept under another key (true). A number that reads but does
    /// not fit is adjusted and no copy is kept (false): vitality 1e12 becomes 50, Gold 12.5 becomes
    /// 12, and CurRankLevel 15 becomes 5, the unlocked level.
    /// </summary>
    [Theory]
    [InlineData("markDay", "\"x\"", "0", true)]
    [InlineData("Gold", "\"777\"", "0", true)]
    [InlineData("Gold", "null", "0", true)]
    [InlineData("Gold", "12.5", "12", false)]
    [InlineData("isMuteAudio", "1", "false", true)]
    [InlineData("lastGetVitalityTime", "5", "null", true)]
    [InlineData("vitality", "1e12", "50", false)]
    [InlineData("vitality", "2.5", "2", false)]
    [InlineData("CurRankLevel", "15", "5", false)]
    [InlineData("UnlockRankLevel", "{}", "0", true)]
    public void A_bad_member_costs_only_that_member_the_rest_is_kept_or_brought_into_range(string member, string stored, string loaded, bool defaulted)
    {
        // The pattern takes a value up to the next comma or closing brace, so it works only while
        // no value in GoodProfile contains either. For Gold and null, "Gold":300 turns into
        // "Gold":null.
        var text = System.Text.RegularExpressions.Regex.Replace(GoodProfile, $"\"{member}\":[^,}}]+", $"\"{member}\":{stored}");
        Prefs.SetString(PlayerPrefsManager.userDataKey, text);
        using var log = Log.Capture();

        // One bad member does not make the load fail; the result would be the same for a clean
        // profile.
        Assert.True(PlayerPrefsManager.GetSaveData());

        var expected = UserData.FromJson(GoodProfile).ToJson();
        expected = System.Text.RegularExpressions.Regex.Replace(expected, $"\"{member}\":[^,}}]+", $"\"{member}\":{loaded}");
        if (member == "UnlockRankLevel")
        {
            // The current level may not stand above the unlocked one.
            expected = expected.Replace("\"CurRankLevel\":3", "\"CurRankLevel\":0");
        }

        Assert.Equal(expected, PlayerPrefsManager.userData.ToJson());
        Assert.True(log.Contains(LogLevel.Warning, member));
        // The repaired values differ from the stored ones, so loading must request a save itself
        // or the same warning would return at every start.
        Assert.True(PlayerPrefsManager.needSave);
        var kept = PlayerPrefsManager.userDataKey + ".damaged-20260314-093000";
        Assert.Equal(defaulted ? text : "", Prefs.GetString(kept));
    }

    // The members added after the first profiles: each written only once it holds something.
    private static readonly (string Member, string Good)[] RecordMembers =
    [
        ("bestScores", "[10,0,250]"),
        ("hideGhosts", "true"),
        ("dailyBest", """{"2026-03-13":900,"2026-03-14":40}"""),
        ("dailyPaid", "\"2026-03-13\""),
    ];

    /// <summary>
    /// Text that goes in must come out identical, so RecordMembers has to list its members in the
    /// order ToJson writes them. The last assertion covers the opposite case: with none of them
    /// present, none is written.
    /// </summary>
    [Fact]
    public void The_record_members_round_trip_and_a_profile_without_them_reads_and_writes_as_before()
    {
        // The range [..^1] drops the closing brace so that the members can be appended, and the
        // brace is put back at the end.
        var text = GoodProfile[..^1] + string.Concat(RecordMembers.Select(m => $",\"{m.Member}\":{m.Good}")) + "}";
        var data = UserData.FromJson(text);

        Assert.Equal(text, data.ToJson());
        Assert.Equal([10L, 0L, 250L], data.bestScores);
        Assert.Equal((true, 900L, "2026-03-13"), (data.hideGhosts, data.dailyBest["2026-03-13"], data.dailyPaid));
        Assert.Equal(GoodProfile, UserData.FromJson(GoodProfile).ToJson());
    }

    /// <summary>
    /// The rows cover a wrong element type, a negative score, a value that is no list, a number for
    /// a flag, a key and a text that are no dates, and a score that is no number. A single bad
    /// element costs the whole member: [1,"x"] does not keep its 1.
    /// </summary>
    [Theory]
    [InlineData("bestScores", "[1,\"x\"]")]
    [InlineData("bestScores", "[5,-1]")]
    [InlineData("bestScores", "7")]
    [InlineData("hideGhosts", "2")]
    [InlineData("dailyBest", """{"yesterday":3}""")]
    [InlineData("dailyBest", """{"2026-03-13":"a lot"}""")]
    [InlineData("dailyPaid", "\"soon\"")]
    public void A_damaged_record_member_starts_afresh_with_a_warning_naming_it_and_the_rest_is_kept(string member, string stored)
    {
        // Builds the profile with the tested member damaged, or left out altogether when null is
        // passed. The second form is also the expected result, since an emptied record member is
        // not written.
        string Profile(string? damaged) =>
            GoodProfile[..^1] + string.Concat(RecordMembers.Select(m => m.Member == member ? damaged is null ? "" : $",\"{m.Member}\":{damaged}" : $",\"{m.Member}\":{m.Good}")) + "}";
        Prefs.SetString(PlayerPrefsManager.userDataKey, Profile(stored));
        using var log = Log.Capture();

        Assert.True(PlayerPrefsManager.GetSaveData());

        Assert.Equal(Profile(null), PlayerPrefsManager.userData.ToJson());
        Assert.True(log.Contains(LogLevel.Warning, member));
        Assert.True(PlayerPrefsManager.needSave);
        Assert.Equal(Profile(stored), Prefs.GetString(PlayerPrefsManager.userDataKey + ".damaged-20260314-093000"));
    }

    /// <summary>
    /// In the first row UnlockRankLevel -1 becomes 0, and CurRankLevel 9999 then falls to 0 because
    /// it may not exceed it. An unlocked level of 9999 is within range and stays, while 2147483647
    /// is cut to Levels.LastComposedIndex. isFirstLogin is false in each row, otherwise the
    /// first-login grant would hide how vitality was corrected.
    /// </summary>
    [Theory]
    [InlineData("""{"isFirstLogin":false,"Gold":-100,"vitality":2000000000,"CurRankLevel":9999,"UnlockRankLevel":-1,"Diamond":-5}""", 0d, 50, 0, 0, 0)]
    [InlineData("""{"isFirstLogin":false,"Gold":7,"vitality":-3,"CurRankLevel":-1,"UnlockRankLevel":9999,"Diamond":2}""", 7d, 0, 0, 9999, 2)]
    [InlineData("""{"isFirstLogin":false,"Gold":7,"vitality":-3,"CurRankLevel":-1,"UnlockRankLevel":2147483647,"Diamond":2}""", 7d, 0, 0, Levels.LastComposedIndex, 2)]
    public void Stored_values_out_of_range_are_brought_back_with_a_warning_and_saved(string stored, double gold, int vitality, int cur, int unlock, int diamond)
    {
        Prefs.SetString(PlayerPrefsManager.userDataKey, stored);
        using var log = Log.Capture();

        StartUp();
        _s.Step();

        var back = _s.StoredProfile()!;
        Assert.Equal((gold, vitality, cur, unlock, diamond), (back.Gold, back.vitality, back.CurRankLevel, back.UnlockRankLevel, back.Diamond));
        Assert.Equal(cur, PlayerPrefsManager.userData.CurRankLevel);
        Assert.True(log.Contains(LogLevel.Warning, "out of range"));
    }

    [Fact]
    public void While_the_store_cannot_be_written_the_save_job_tells_the_player_once_warns_now_and_then_keeps_the_old_file_and_resumes()
    {
        var toasts = new ToastCanvas(_s.World);
        StartUp();
        _s.Step();
        var before = File.ReadAllText(Prefs.Store.FilePath);

        // A folder where the temporary file goes makes every write fail, as a full disk does.
        var blocker = Prefs.Store.FilePath + ".tmp";
        Directory.CreateDirectory(blocker);
        using var log = Log.Capture();
        // Leaves a save pending that cannot succeed while the blocking folder exists.
        PlayerPrefsManager.AddGold(40);
        _s.Step(2, 0.1f);
        Assert.Equal([Texts.Get("toast.save_failed")], toasts.Texts());
        // 7200 frames of 0.1 s make twelve minutes of failing saves. One warning at the start and
        // one a minute would give 13, the upper bound checked below.
        _s.Step(60 * 120, 0.1f);

        Assert.Equal(before, File.ReadAllText(Prefs.Store.FilePath));
        var warnings = log.Messages(LogLevel.Warning).Where(m => m.Contains("could not be saved")).ToList();
        Assert.InRange(warnings.Count, 1, 13);
        // A failed write is expected trouble here: it may log no error, and no message may carry
        // stack trace lines.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error || e.Message.Contains("   at "));
        // The log shows that one toast was raised in the whole time, and the empty canvas after it
        // that this toast has gone again.
        Assert.Single(log.Messages(LogLevel.Info), m => m.StartsWith("Toast: ", StringComparison.Ordinal));
        Assert.Empty(toasts.Texts());

        // No new change is made after the folder is removed. The 40 gold can reach the disk only
        // if the failed save stayed pending.
        Directory.Delete(blocker);
        _s.Step(2, 0.1f);
        Assert.Equal(40, _s.StoredProfile()!.Gold);
        Assert.True(log.Contains(LogLevel.Info, "saved again"));
    }

    [Fact]
    public void Gold_and_diamonds_never_drop_below_zero_and_each_change_raises_its_event_and_requests_a_save()
    {
        // Set directly on the data, past AddGold, so the counters start at zero.
        PlayerPrefsManager.userData.Gold = 500;
        var gold = 0;
        var diamonds = 0;
        ListenerManager.Add(GEventType.GoldChange, _ => gold++);
        ListenerManager.Add(GEventType.DiamondChange, _ => diamonds++);

        PlayerPrefsManager.AddGold(-1000);
        Assert.Equal((0d, 1, true), (PlayerPrefsManager.userData.Gold, gold, PlayerPrefsManager.needSave));

        // Cleared so that the true checked at the end must come from the diamond calls and not
        // from the gold before.
        PlayerPrefsManager.needSave = false;
        PlayerPrefsManager.AddDimaond(-3);
        // The amount goes 0, 0, int.MaxValue, int.MaxValue: adding 5 at the top must stop there
        // and not wrap round to a negative number. The event is raised for all three calls, even
        // where the amount stays the same.
        PlayerPrefsManager.AddDimaond(int.MaxValue);
        PlayerPrefsManager.AddDimaond(5);
        Assert.Equal((int.MaxValue, 3, true), (PlayerPrefsManager.userData.Diamond, diamonds, PlayerPrefsManager.needSave));
    }

    [Fact]
    public void Vitality_is_kept_between_zero_and_the_maximum()
    {
        _s.AddLevelRoot();
        var changes = 0;
        ListenerManager.Add(GEventType.VitalityChange, _ => changes++);

        // The value goes 1, 0, 0, 50. Adding int.MaxValue to 0 checks the upper limit, and the
        // event count of 3 includes the call that left the value at 0.
        PlayerPrefsManager.userData.vitality = 1;
        PlayerPrefsManager.AddVitality(-1);
        Assert.Equal(0, PlayerPrefsManager.userData.vitality);
        PlayerPrefsManager.AddVitality(-1);
        Assert.Equal(0, PlayerPrefsManager.userData.vitality);
        PlayerPrefsManager.AddVitality(int.MaxValue);
        Assert.Equal(50, PlayerPrefsManager.userData.vitality);
        Assert.Equal(3, changes);
    }

    [Fact]
    public void Three_changes_between_two_save_runs_cost_one_write_holding_their_sum()
    {
        StartUp();
        _s.Step();
        var seen = new List<double>();
        void Watch() => seen.Add(_s.StoredProfile()!.Gold);

        PlayerPrefsManager.AddGold(10);
        PlayerPrefsManager.AddGold(20);
        PlayerPrefsManager.AddGold(30);
        // Twelve frames cover two runs of the save job. Reading the store after each one would
        // reveal a partial sum such as 10 or 30; only the old 0 and the full 60 may appear.
        for (var i = 0; i < 12; i++)
        {
            _s.Step();
            Watch();
        }

        Assert.Equal([0d, 60d], seen.Distinct());
        Assert.False(PlayerPrefsManager.needSave);
    }

    [Fact]
    public void A_save_requested_just_before_the_game_ends_is_written_when_it_ends()
    {
        // The first frame writes the new profile and the second moves off the save job's frame, so
        // the 75 gold falls between two runs.
        StartUp();
        _s.Step();
        _s.Step();

        PlayerPrefsManager.AddGold(75);

        // The game ends before the next 0.1 s save job: the host's end notice must still save it.
        new HeadlessHost(_s.World) { Frames = 0 }.Run();

        Assert.Equal(75, _s.StoredProfile()!.Gold);
    }

    [Fact]
    public void The_day_check_notices_a_new_day_of_the_month_only()
    {
        StartUp();
        _s.Step();
        var resets = 0;
        // Added after the first frame, so the start-up change of the day mark from 0 to 14 is not
        // counted.
        ListenerManager.Add(GEventType.DayReset, _ => resets++);

        _s.Step(120);
        Assert.Equal(0, resets);

        // One second past midnight is enough, because the check compares the day of the month and
        // not the time gone by.
        _s.Now = new DateTime(2026, 3, 15, 0, 0, 1);
        _s.Step(61);
        Assert.Equal(1, resets);
        Assert.Equal(15, PlayerPrefsManager.userData.markDay);

        // A month later on the same day of the month is no new day.
        _s.Now = new DateTime(2026, 4, 15, 8, 0, 0);
        _s.Step(61);
        Assert.Equal(1, resets);

        // The reset asks for no save of its own.
        PlayerPrefsManager.needSave = false;
        PlayerPrefsManager.dayReset();
        Assert.False(PlayerPrefsManager.needSave);
    }

    /// <summary>
    /// isFirstLogin is false and the grant time lies 30 seconds before the sandbox clock, so
    /// start-up adds no vitality. Gold, both levels and the language differ from a new profile,
    /// which shows whether they were really brought back.
    /// </summary>
    private const string Saved = """{"markDay":14,"Gold":5000,"Diamond":0,"isMuteAudio":false,"isFirstLogin":false,"UnlockRankLevel":9,"CurRankLevel":9,"vitality":20,"lastGetVitalityTime":"2026-03-14 09:29:30","language":"en"}""";

    // Two saves, as a session makes them: the store keeps the first beside the second.
    private void SaveTwice(string last)
    {
        // Both Save calls are needed: the text to fall back on is the one from the previous save,
        // and a single save would leave none.
        Prefs.SetString(PlayerPrefsManager.userDataKey, Saved);
        Prefs.Save();
        Prefs.SetString(PlayerPrefsManager.userDataKey, last);
        Prefs.Save();
        _s.Restart();
    }

    /// <summary>
    /// Broken JSON, a wrong kind of JSON and an empty text are treated alike: the whole profile
    /// comes from the save before.
    /// </summary>
    [Theory]
    [InlineData("{\"markDay\":14,\"Gold\":5x00")]
    [InlineData("[5000]")]
    [InlineData("")]
    public void A_profile_text_that_does_not_read_comes_back_from_the_save_before_and_the_player_is_told(string damaged)
    {
        SaveTwice(damaged);

        StartUp();
        _s.Step();

        Assert.Equal((5000d, 9, 9), (PlayerPrefsManager.userData.Gold, PlayerPrefsManager.userData.UnlockRankLevel, PlayerPrefsManager.userData.CurRankLevel));
        // The recovered profile is written back in the first frame, so the next start does not
        // depend on the older save again.
        Assert.Equal(9, _s.StoredProfile()!.UnlockRankLevel);
        Assert.Contains("brought back", Assert.Single(Application.Told));
    }

    /// <summary>
    /// The two surrogate rows are well-formed JSON escapes for half a character, which cannot be
    /// turned into valid text. They fail only when the string is read, not when the document is
    /// parsed.
    /// </summary>
    [Theory]
    [InlineData("Gold", "\"5x00\"")]
    [InlineData("UnlockRankLevel", "{}")]
    [InlineData("lastGetVitalityTime", "\"\\ud800\"")]
    [InlineData("language", "\"\\udc00\"")]
    public void A_member_that_does_not_read_comes_back_from_the_save_before_whatever_it_is(string member, string stored)
    {
        // When another member is damaged, the newer save holds 5100 gold against 5000 in the older
        // one. Ending with 5100 proves that only the damaged member came from the older save and
        // not the whole profile.
        var last = System.Text.RegularExpressions.Regex.Replace(Saved, $"\"{member}\":[^,}}]+", $"\"{member}\":{stored}").Replace("\"Gold\":5000", member == "Gold" ? $"\"Gold\":{stored}" : "\"Gold\":5100");
        SaveTwice(last);

        StartUp();
        _s.Step();

        var expected = UserData.FromJson(Saved);
        var user = PlayerPrefsManager.userData;
        Assert.Equal(member == "Gold" ? 5000d : 5100d, user.Gold);
        Assert.Equal((expected.UnlockRankLevel, expected.lastGetVitalityTime), (user.UnlockRankLevel, user.lastGetVitalityTime));
        Assert.Equal("en", user.language);
        Assert.Contains("brought back", Assert.Single(Application.Told));
    }

    [Fact]
    public void A_lone_surrogate_without_a_save_before_costs_only_its_member()
    {
        // Nothing is saved before this text, so there is no earlier value for either damaged
        // member and the loader has to go on without them.
        Prefs.SetString(PlayerPrefsManager.userDataKey, Saved.Replace("\"2026-03-14 09:29:30\"", "\"\\ud800\"").Replace("\"en\"", "\"\\ud800\""));

        StartUp();
        _s.Step();

        Assert.Equal((5000d, 9), (PlayerPrefsManager.userData.Gold, PlayerPrefsManager.userData.UnlockRankLevel));
        // The unreadable time is not left empty: start-up puts a usable grant time in its place.
        Assert.NotNull(PlayerPrefsManager.userData.lastGetVitalityTime);
    }
}
