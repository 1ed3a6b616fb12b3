using Wobble.Engine;

namespace Wobble.Game;

/// <summary>
/// The run controller of the current course. For now only the level bookkeeping that the profile
/// start-up needs; loading the course and the run itself belong to the level code.
/// </summary>
public partial class RankControl : Component
{
    /// <summary>The current course's controller, or none once it has been removed.</summary>
    public static RankControl? Instance => World.FindSingleton<RankControl>();

    protected override void Awake() => World.SetSingleton(this);

    /// <summary>Loads level <paramref name="rankLevel"/> (0-based). So far it only records the level in the profile.</summary>
    public void LoadRank(int rankLevel) => SetCurLevel(rankLevel);

    public int GetCurLevel() => PlayerPrefsManager.userData.CurRankLevel;

    public void SetCurLevel(int level) => PlayerPrefsManager.userData.CurRankLevel = level;
}
