namespace Wobble.Game;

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
}
