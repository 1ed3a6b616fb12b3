/*
 * Holds one row of movement values, read by column index when the table is loaded and then found
 * by Id through CfgManager.
 */
namespace Wobble.Game.Config;

/// <summary>The character's movement: Id, model, speed, angle, xDisplacement, changeAcceleration, endAcceleration.</summary>
public class RoleCfg : BaseCfg
{
    public string model;
    public int speed;
    public int angle;
    public int xDisplacement;
    public float changeAcceleration;
    public float endAcceleration;

    public RoleCfg(string strArgs)
    {
        var line = new CfgLine(strArgs);
        Id = line.Int(0, nameof(Id));
        model = line.Text(1, nameof(model));
        speed = line.Int(2, nameof(speed));
        angle = line.Int(3, nameof(angle));
        xDisplacement = line.Int(4, nameof(xDisplacement));
        // Only these last two columns take fractions: 2.5 is read here, but in speed, angle or
        // xDisplacement it throws.
        changeAcceleration = line.Float(5, nameof(changeAcceleration));
        endAcceleration = line.Float(6, nameof(endAcceleration));
    }

    public override string GetUniqueKey() => "";
}
