using Wobble.Engine;

namespace Wobble.Game;

// Skeleton of the run controller's public surface, shared by the course, character and screen
// work; the course work replaces the bodies.
public partial class RankControl : Component
{
    /// <summary>The current course's controller, or none once it has been removed.</summary>
    public static RankControl? Instance => World.FindSingleton<RankControl>();

    public VirtualCamera[] CVC = [];
    public PathFollower? AutoMoveSp;

    [NonSerializedMember]
    public PathFollower? AutoMoveSpAhead;

    public float MoveSpeed;
    public float MaxOffSetRot = 50f;
    public float MaxOffSetX = 4f;
    public float SpeedMultiple = 1.5f;
    public float MaxFatSpeedMultiple;
    public Material[] AwardTrapMaterial = [];
    public Template[] ScoreDoorNumObject = [];

    [NonSerializedMember]
    public Player? player;

    public bool GameOpen;
    public bool GamePause;

    // Stand-in for the screens work until the run code lands: the run's score.
    [NonSerializedMember]
    public float Score;

    protected override void Awake() => World.SetSingleton(this);

    /// <summary>Loads level <paramref name="rankLevel"/> (0-based). So far it only records the level in the profile.</summary>
    public void LoadRank(int rankLevel) => SetCurLevel(rankLevel);

    public int GetCurLevel() => PlayerPrefsManager.userData.CurRankLevel;

    public void SetCurLevel(int level) => PlayerPrefsManager.userData.CurRankLevel = level;

    public void ShowReadyGo()
    {
    }

    public void PauseGame()
    {
    }

    public void ResumeGame()
    {
    }

    public void StopRank()
    {
    }

    public float GetMoveSpeed() => AutoMoveSp?.Speed ?? 0f;

    public void SetMoveSpeed(float speed)
    {
        if (AutoMoveSp is { } follower)
        {
            follower.Speed = speed;
        }
    }

    public void ChangeCVC(int index)
    {
    }

    public void DoCameraShake(float force)
    {
    }

    public float AddScore(float addNum) => 0f;

    public float GetScore() => Score;

    // Stand-in for the screens work until the run code lands.
    public bool IsWin() => CfgManager.GetCfg<LevelCfg>(GetCurLevel() + 1) is { } level && Score >= level.score;
}
