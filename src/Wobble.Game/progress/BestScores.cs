namespace Wobble.Game.Progress;

/// <summary>The player's best score per level, kept in the profile.</summary>
public static class BestScores
{
    /// <summary>The best whole score of level <paramref name="level"/> (from 0), 0 for none.</summary>
    public static long Of(UserData user, int level) =>
        level >= 0 && level < user.bestScores.Length ? user.bestScores[level] : 0;

    /// <summary>Keeps <paramref name="score"/> when it beats the level's best; true when it did.</summary>
    public static bool Offer(UserData user, int level, long score)
    {
        if (level < 0 || score <= Of(user, level))
        {
            return false;
        }

        if (level >= user.bestScores.Length)
        {
            var grown = new long[level + 1];
            user.bestScores.CopyTo(grown, 0);
            user.bestScores = grown;
        }

        user.bestScores[level] = score;
        return true;
    }
}
