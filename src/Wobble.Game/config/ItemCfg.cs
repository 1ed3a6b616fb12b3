/*
 * Splits one fruit line at '^' and reads each field by position, so the table's column order must
 * match the constructor's indexes.
 */
namespace Wobble.Game.Config;

/// <summary>A fruit: Id, model, score, bodyType, bodyValue, size (x|y|z scale).</summary>
public class ItemCfg : BaseCfg
{
    public string model;
    public int score;
    public int bodyType;
    public int bodyValue;
    public List<int> size;

    public ItemCfg(string strArgs)
    {
        var line = new CfgLine(strArgs);
        Id = line.Int(0, nameof(Id));
        model = line.Text(1, nameof(model));
        score = line.Int(2, nameof(score));
        bodyType = line.Int(3, nameof(bodyType));
        bodyValue = line.Int(4, nameof(bodyValue));
        // A single part that is not a whole number, even an empty one, rejects the line.
        size = line.IntList(5, nameof(size));
    }

    public override string GetUniqueKey() => "";
}
