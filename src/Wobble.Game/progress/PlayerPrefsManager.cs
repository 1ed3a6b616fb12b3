using System.Globalization;
using Wobble.Engine;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Ui;

namespace Wobble.Game.Progress;

/// <summary>
/// Owns the profile: loads it at start-up, changes the economy values, and writes the whole
/// profile to the key-value store from a 0.1 s job whenever a save was requested, so many changes
/// in a short time cost one write.
/// </summary>
public static class PlayerPrefsManager
{
    public const string userDataKey = "userDataKey";

    /// <summary>The current game's profile.</summary>
    public static UserData userData
    {
        get => State.userData;
        set => State.userData = value;
    }

    public static bool needSave
    {
        get => State.needSave;
        set => State.needSave = value;
    }

    private static bool _quitHooked
    {
        get => State.quitHooked;
        set => State.quitHooked = value;
    }

    private static Profile State => World.Current.Slot<Profile>();

    private static int _failedSaves
    {
        get => State.failedSaves;
        set => State.failedSaves = value;
    }

    /// <summary>While saves fail, one warning per this many tries (the job runs ten times a second).</summary>
    internal const int FailedSaveWarningEvery = 600;

    /// <summary>Profile start-up: load, mute, vitality, then the day check and the save job. The start-up builds the profile's level after it.</summary>
    public static void Init()
    {
        GetSaveData();
        Texts.ProfileLoaded();
        if (AudioManager.instance is { } audio)
        {
            // Earlier versions muted by keeping both volumes at 0, which unmuting could never undo.
            if (userData.isMuteAudio && audio.musicVolume == 0f && audio.soundVolume == 0f)
            {
                audio.SetVolume(1f, 1f);
            }

            audio.SetMute(userData.isMuteAudio);
        }

        if (RankRoot.Instance is { } root)
        {
            root.InitVitality();
        }
        else
        {
            Log.Error("There is no level root: vitality is not started.");
        }

        ScheduleHelper.Schedule(secondUpdate, 1f, ScheduleHelper.Repeatforever, 0f);
        ScheduleHelper.Schedule(DoSave, 0.1f, ScheduleHelper.Repeatforever, 0f);

        // The save job runs every 0.1 s; a change made in the last moments must still reach the disk,
        // and so must a setting that asks for no save of its own (the sound switch).
        if (!_quitHooked)
        {
            _quitHooked = true;
            Application.Quitting += SaveNow;
        }
    }

    /// <summary>
    /// Loads the stored profile into <see cref="userData"/>; true when one was found. What damage
    /// cost (the whole text, or single members) comes back from the store's copy of the save
    /// before, and the player is told in one line.
    /// </summary>
    public static bool GetSaveData()
    {
        var text = Prefs.GetString(userDataKey);
        var repaired = false;
        var kept = Prefs.Store.KeptString(userDataKey);
        if (string.IsNullOrEmpty(text))
        {
            if (string.IsNullOrEmpty(kept) || !Readable(kept))
            {
                return false;
            }

            // The store read, but without the profile: damage to the entry's name, say.
            Application.Tell($"The profile was missing from {Prefs.Store.FilePath}; the save before was brought back.");
            text = kept;
            repaired = true;
        }

        var defaulted = new List<string>();
        var brought = new Dictionary<string, string>();
        var unread = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            userData = UserData.FromJson(text, defaulted, brought, unread);
        }
        catch (FormatException ex)
        {
            var damaged = KeepDamaged(text);
            if (kept is not null && kept != text && Readable(kept))
            {
                Application.Tell($"The profile in {Prefs.Store.FilePath} could not be read ({ex.Message}); the save before was brought back, and the damaged text kept under the key \"{damaged}\".");
                text = kept;
                defaulted.Clear();
                userData = UserData.FromJson(text, defaulted, brought, unread);
                repaired = true;
            }
            else
            {
                Application.Tell($"The profile in {Prefs.Store.FilePath} could not be read ({ex.Message}); it was kept under the key \"{damaged}\" and a new profile is used.");
                userData = new UserData();
                WriteMended();
                return false;
            }
        }

        // A member's name damaged: the member reads as unknown and its value is gone; the save
        // before still has it under its own name.
        var present = UserData.MemberNames(text);
        var known = UserData.MemberNames(new UserData { language = "" }.ToJson());
        if (kept is not null && present.Any(name => !known.Contains(name)))
        {
            foreach (var name in UserData.MemberNames(kept).Where(name => known.Contains(name) && !present.Contains(name)))
            {
                defaulted.Add($"{name} is missing");
                unread.Add(name);
            }
        }

        // One bad member costs that member only: the rest is the player's progress, and the
        // save before may still hold the member itself.
        if (defaulted.Count > 0)
        {
            var damaged = KeepDamaged(text);
            var mended = false;
            if (kept is not null && kept != text && Readable(kept))
            {
                var again = new List<string>();
                var keptBrought = new Dictionary<string, string>();
                var mendedData = UserData.FromJson(UserData.Mend(text, kept, unread), again, keptBrought);
                if (again.Count < defaulted.Count)
                {
                    userData = mendedData;
                    brought = keptBrought;
                    mended = true;
                    defaulted = again;
                }
            }

            var rest = defaulted.Count == 0 ? "" : $"; {string.Join("; ", defaulted)}: these start at their new-profile values";
            Application.Tell(mended
                ? $"The profile in {Prefs.Store.FilePath} was damaged; what it lost was brought back from the save before{rest}, and the stored text was kept under the key \"{damaged}\"."
                : $"The stored profile had members that could not be read ({string.Join("; ", defaulted)}); they start at their new-profile values, every other member was kept, and the stored text was kept under the key \"{damaged}\".");
            repaired = true;
        }

        ClampLoaded(userData, brought);
        if (repaired)
        {
            WriteMended();
            Save();
        }

        return true;
    }

    private static bool Readable(string text)
    {
        try
        {
            var defaulted = new List<string>();
            _ = UserData.FromJson(text, defaulted);
            return defaulted.Count == 0;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    // Never destroy a save we could not read in whole: keep it for a human. The file read as a
    // store but holds a damaged profile, so it must not become the kept copy either.
    private static string KeepDamaged(string text)
    {
        var kept = userDataKey + ".damaged-" + GameClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        Prefs.SetString(kept, text);
        Prefs.Store.DistrustFile();
        return kept;
    }

    // The mended profile goes to the store at once, with the damaged text beside it.
    private static void WriteMended()
    {
        Prefs.SetString(userDataKey, userData.ToJson());
        try
        {
            Prefs.Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The save job tries again and says so.
            Log.Warning($"The mended profile could not be saved yet ({ex.Message}).");
        }
    }

    /// <summary>
    /// Brings stored values the game cannot show back into range (an edited or damaged file):
    /// the current level to the unlocked one and to the level table, vitality to 0..cap,
    /// gold to a whole amount of 0 or more, diamonds to 0 or more, the day mark to a day of the month.
    /// </summary>
    private static void ClampLoaded(UserData data, Dictionary<string, string> stored)
    {
        var fixes = new List<string>();
        var lastLevel = Levels.LastIndex;
        var maxVitality = RankRoot.Instance?.MaxVitality ?? RankRoot.DefaultMaxVitality;

        int Clamp(string name, int value, int min, int max)
        {
            // A value cut to a whole 32-bit number on the way in is named as it was stored.
            var clamped = Math.Clamp(value, min, max);
            if (clamped != value || stored.ContainsKey(name))
            {
                fixes.Add($"{name} {stored.GetValueOrDefault(name, value.ToString(CultureInfo.InvariantCulture))} -> {clamped}");
            }

            return clamped;
        }

        // Progress is never cut to the table: a short or older table clamps what is played only,
        // and the levels come back with the full table. The bound only keeps "one past it" a number.
        data.UnlockRankLevel = Clamp(nameof(data.UnlockRankLevel), data.UnlockRankLevel, 0, Levels.LastComposedIndex);

        // A level above the unlocked one would be offered behind its padlock, and played.
        data.CurRankLevel = Clamp(nameof(data.CurRankLevel), data.CurRankLevel, 0, Math.Min(data.UnlockRankLevel, lastLevel));
        data.vitality = Clamp(nameof(data.vitality), data.vitality, 0, maxVitality);
        data.markDay = Clamp(nameof(data.markDay), data.markDay, 0, 31);
        data.Diamond = Clamp(nameof(data.Diamond), data.Diamond, 0, int.MaxValue);
        // Gold is only ever paid in whole amounts; a fraction would show on the menu.
        var gold = Math.Max(0d, Math.Floor(data.Gold));
        if (gold != data.Gold)
        {
            fixes.Add($"{nameof(data.Gold)} {data.Gold.ToString(CultureInfo.InvariantCulture)} -> {gold.ToString(CultureInfo.InvariantCulture)}");
            data.Gold = gold;
        }

        Wardrobe.CheckLoaded(data, fixes);
        if (fixes.Count > 0)
        {
            Log.Warning($"The stored profile held values out of range; they were brought back: {string.Join(", ", fixes)}.");
            Save();
        }
    }

    /// <summary>
    /// Runs a step of the player's that changes the profile. When content fails to load during it,
    /// the game is ending (<see cref="Application.Fail"/>): the profile goes back to what it was
    /// before the step, so the last save keeps what the player had, not half a step.
    /// </summary>
    public static void AsOneStep(Action step)
    {
        var before = userData.ToJson();
        var neededSave = needSave;
        var failed = Application.Failure;
        try
        {
            step();
        }
        catch (ContentException)
        {
            Restore();
            throw;
        }

        if (Application.Failure != failed)
        {
            Restore();
        }

        void Restore()
        {
            userData = UserData.FromJson(before);
            needSave = neededSave;
        }
    }

    /// <summary>Writes the whole profile now, asked for or not.</summary>
    public static void SaveNow()
    {
        Save();
        DoSave();
    }

    /// <summary>Requests a save; the save job writes it.</summary>
    public static void Save() => needSave = true;

    /// <summary>The save job: writes the profile when a save was requested.</summary>
    public static void DoSave()
    {
        if (!needSave)
        {
            return;
        }

        needSave = false;
        Prefs.SetString(userDataKey, userData.ToJson());

        // The store only reaches the disk when saved; a crash must not take the session's progress with it.
        try
        {
            Prefs.Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk: the old file is still whole. Try again on the next run of the job, and
            // say so now and then rather than ten times a second.
            needSave = true;
            if (_failedSaves == 0)
            {
                // Once per stretch of failures: the player should know their progress is not kept.
                ToastManager.ShowToast(Texts.Get("toast.save_failed"));
            }

            if (_failedSaves++ % FailedSaveWarningEvery == 0)
            {
                Log.Warning($"The profile could not be saved ({ex.Message}); the game keeps trying ({_failedSaves} failed so far).");
            }

            return;
        }

        if (_failedSaves > 0)
        {
            Log.Info($"The profile is saved again, after {_failedSaves} failed tries.");
            _failedSaves = 0;
        }
    }

    public static void AddGold(int addVal)
    {
        userData.Gold = Math.Max(0d, userData.Gold + addVal);
        Save();
        ListenerManager.Trigger(GEventType.GoldChange);
    }

    public static void AddDimaond(int addVal)
    {
        userData.Diamond = (int)Math.Clamp((long)userData.Diamond + addVal, 0L, int.MaxValue);
        Save();
        ListenerManager.Trigger(GEventType.DiamondChange);
    }

    /// <summary>Adds vitality, kept between 0 and the level root's maximum.</summary>
    public static void AddVitality(int addVal)
    {
        var max = RankRoot.Instance?.MaxVitality ?? RankRoot.DefaultMaxVitality;
        userData.vitality = (int)Math.Clamp((long)userData.vitality + addVal, 0L, max);
        Save();
        ListenerManager.Trigger(GEventType.VitalityChange);
    }

    /// <summary>The one-second day check.</summary>
    public static void secondUpdate()
    {
        if (userData.markDay != 0 && userData.markDay == TimeHelper.GetNowDay())
        {
            return;
        }

        dayReset();
    }

    public static void dayReset()
    {
        userData.markDay = TimeHelper.GetNowDay();
        ListenerManager.Trigger(GEventType.DayReset);
    }

    /// <summary>
    /// The sound switch, the one meaning of every toggle: the profile's flag and the audio manager's
    /// mute, which silences the kept volumes without touching them. It asks for no save: the next
    /// save of any kind carries it, and the game writes the profile when it ends.
    /// </summary>
    public static void SetMuteAudio(bool mute)
    {
        userData.isMuteAudio = mute;
        AudioManager.instance?.SetMute(mute);
    }

    public static bool GetIsFirstLogin() => userData.isFirstLogin;

    public static void SetIsFirstLogin(bool value)
    {
        userData.isFirstLogin = value;
        Save();
    }

    private sealed class Profile
    {
        public UserData userData = new();
        public bool needSave;
        public bool quitHooked;
        public int failedSaves;
    }
}
