/*
 * Builds a level record from one table line, left to right; the first missing or unreadable field
 * throws with its column number, which stops the table from loading.
 */
namespace Wobble.Game.Config;

/// <summary>A level: Id, coefficient, score (target), map, secondScore, secondScoreNum, thirdMultiple, gold, distance.</summary>
public class LevelCfg : BaseCfg
{
    public float coefficient;
    public int score;
    public string map;
    public List<int> secondScore;
    public List<int> secondScoreNum;
    public List<int> thirdMultiple;
    public int gold;
    public int distance;

    public LevelCfg(string strArgs)
    {
        var line = new CfgLine(strArgs);
        Id = line.Int(0, nameof(Id));
        coefficient = line.Float(1, nameof(coefficient));
        score = line.Int(2, nameof(score));
        map = line.Text(3, nameof(map));
        secondScore = line.IntList(4, nameof(secondScore));
        secondScoreNum = line.IntList(5, nameof(secondScoreNum));
        thirdMultiple = line.IntList(6, nameof(thirdMultiple));
        gold = line.Int(7, nameof(gold));
        // With CR LF line ends this last field still carries the carriage return, which the parse
        // accepts as trailing white space.
        distance = line.Int(8, nameof(distance));
    }

    public override string GetUniqueKey() => "";
}
