using Wobble.Engine;
using Wobble.Game.Config;

namespace Wobble.Game.Progress;

/// <summary>How a win moves the player's progress on.</summary>
public static class LevelProgress
{
    /// <summary>
    /// The highest unlocked level after a win on level <paramref name="played"/>: the level after
    /// the one played, never below what was unlocked, never more than one past it, never past
    /// <paramref name="last"/>. A replayed earlier level unlocks nothing new.
    /// </summary>
    public static int UnlockAfterWin(int unlocked, int played, int last) =>
        Math.Max(unlocked, Math.Min(last, Math.Min(played, unlocked) + 1));

    /// <summary>The scene argument that starts the game on a level (from 1), for development.</summary>
    public const string StartArgument = "level";

    /// <summary>
    /// Puts the profile on the level the command line names (from 1, past the last one the last),
    /// unlocked; every level already unlocked stays so. Nothing when none is named.
    /// </summary>
    public static void StartAt(int? level)
    {
        if (level is not { } chosen)
        {
            return;
        }

        if (CfgManager.GetCfgList<LevelCfg>().Count == 0)
        {
            return;
        }

        // Past the written levels the game composes the course, so only a short table ends the choice.
        var index = Math.Clamp(chosen, 1, Level.Levels.LastIndex + 1) - 1;
        if (index != chosen - 1)
        {
            Log.Warning($"There is no level {chosen}: the game starts on level {index + 1}, the last.");
        }

        var user = PlayerPrefsManager.userData;
        user.CurRankLevel = index;
        user.UnlockRankLevel = Math.Max(user.UnlockRankLevel, index);
        PlayerPrefsManager.Save();
        Log.Info($"Starting on level {index + 1}, as the command line asks");
    }
}
