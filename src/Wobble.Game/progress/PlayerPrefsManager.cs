using System.Globalization;
using Wobble.Engine;

namespace Wobble.Game;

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

    /// <summary>Profile start-up: load, mute, vitality, current level (built after the first frame), then the day check and the save job.</summary>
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

        // The menu comes first: the course is built on the next frame, before a run can start.
        if (RankRoot.Instance is { } levelRoot)
        {
            CourseBuilder.After(levelRoot.Node);
        }
        else if (RankControl.Instance is { } control)
        {
            control.LoadRank(userData.CurRankLevel);
        }
        else
        {
            Log.Error("There is no run controller: the current level is not loaded.");
        }

        ScheduleHelper.Schedule(secondUpdate, 1f, ScheduleHelper.Repeatforever, 0f);
        ScheduleHelper.Schedule(DoSave, 0.1f, ScheduleHelper.Repeatforever, 0f);

        // The save job runs every 0.1 s; a change made in the last moments must still reach the disk.
        if (!_quitHooked)
        {
            _quitHooked = true;
            Application.Quitting += DoSave;
        }
    }

    /// <summary>Loads the stored profile into <see cref="userData"/>; true when one was found.</summary>
    public static bool GetSaveData()
    {
        var text = Prefs.GetString(userDataKey);
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var defaulted = new List<string>();
        var brought = new Dictionary<string, string>();
        try
        {
            userData = UserData.FromJson(text, defaulted, brought);
        }
        catch (FormatException ex)
        {
            var kept = KeepDamaged(text);
            Log.Warning($"The stored profile could not be read ({ex.Message}); it was kept under the key \"{kept}\" and a new profile is used.");
            userData = new UserData();
            return false;
        }

        // One bad member costs that member only: the rest is the player's progress.
        if (defaulted.Count > 0)
        {
            var kept = KeepDamaged(text);
            Log.Warning($"The stored profile had members that could not be read ({string.Join("; ", defaulted)}); they start at their new-profile values, every other member was kept, and the stored text was kept under the key \"{kept}\".");
            Save();
        }

        ClampLoaded(userData, brought);
        return true;
    }

    // Never destroy a save we could not read in whole: keep it for a human.
    private static string KeepDamaged(string text)
    {
        var kept = userDataKey + ".damaged-" + GameClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        Prefs.SetString(kept, text);
        Prefs.Save();
        return kept;
    }

    /// <summary>
    /// Brings stored values the game cannot show back into range (an edited or damaged file):
    /// levels to the level table and the current one to the unlocked one, vitality to 0..cap,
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

        data.UnlockRankLevel = Clamp(nameof(data.UnlockRankLevel), data.UnlockRankLevel, 0, lastLevel);

        // A level above the unlocked one would be offered behind its padlock, and played.
        data.CurRankLevel = Clamp(nameof(data.CurRankLevel), data.CurRankLevel, 0, data.UnlockRankLevel);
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
    /// The sound switch, the one meaning of every toggle: the profile's flag (saved) and the audio
    /// manager's mute, which silences the kept volumes without touching them.
    /// </summary>
    public static void SetMuteAudio(bool mute)
    {
        userData.isMuteAudio = mute;
        Save();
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
