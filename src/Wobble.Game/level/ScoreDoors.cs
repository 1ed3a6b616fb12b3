using Wobble.Engine;
using Wobble.Game.Config;

namespace Wobble.Game.Level;

/// <summary>A score door at the end of the road; the course set-up gives it its type.</summary>
public class ScoreDoors : Component
{
    public enum ScoreDoorsType
    {
        Door1 = 1,
        Door2 = 2,
        Door3 = 3,
        Door4 = 4,
        Door5 = 5,
        Door6 = 6,
        Door7 = 7,
        Door8 = 8,
        Door9 = 9,
        Door10 = 10,
    }

    /// <summary>Names of the door variants, at index type − 1.</summary>
    public static readonly IReadOnlyList<string> ScoreDoorsPrefabName =
    [
        "Scoring_doorx01", "Scoring_doorx02", "Scoring_doorx03", "Scoring_doorx04", "Scoring_doorx05",
        "Scoring_doorx06", "Scoring_doorx07", "Scoring_doorx08", "Scoring_doorx09", "Scoring_doorx10",
    ];

    public ScoreDoorsType ThisTrapsType = ScoreDoorsType.Door1;

    [NonSerializedMember]
    public float Multiple = 1f;

    protected override void Awake() => SetScoreDoorsTag();

    public void SetScoreDoorsTag() => Node.Tag = TagData.ScoreDoorsTag;

    public void SetType(ScoreDoorsType type)
    {
        ThisTrapsType = type;
        InitScore();
    }

    /// <summary>A missing table row keeps the last multiple (the look-up reports it).</summary>
    public void InitScore()
    {
        if (CfgManager.GetCfg<ObstacleCfg>((int)ThisTrapsType + 16) is { } row)
        {
            Multiple = row.value;
        }
    }
}
