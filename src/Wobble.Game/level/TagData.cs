namespace Wobble.Game.Level;

/// <summary>The scene tags of the course objects and the road layer.</summary>
public static class TagData
{
    public static readonly string RotRoadTag = "RotRoad";
    public static readonly string TrapTag = "Traps";
    public static readonly string AwardTrapTag = "AwardTraps";
    public static readonly string FruitsTag = "Fruits";
    public static readonly string ScoreDoorsTag = "ScoreDoors";
    public static readonly string FinishPointTag = "FinishPoint";
    public static readonly int RoadLayer = 8;
}
