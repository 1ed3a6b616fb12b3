namespace Wobble.Game.Config;

/// <summary>An award trap's score (rows 11 to 16) or a score door's multiple (rows 17 to 26): Id, model, type, value.</summary>
public class ObstacleCfg : BaseCfg
{
    public string model;
    public int type;
    public int value;

    public ObstacleCfg(string strArgs)
    {
        var line = new CfgLine(strArgs);
        Id = line.Int(0, nameof(Id));
        model = line.Text(1, nameof(model));
        type = line.Int(2, nameof(type));
        value = line.Int(3, nameof(value));
    }

    public override string GetUniqueKey() => "";
}
