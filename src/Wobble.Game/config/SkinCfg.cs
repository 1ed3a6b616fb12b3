namespace Wobble.Game.Config;

/// <summary>
/// A look of the wardrobe: Id (its place on the shelf), key (the id the profile keeps), price in
/// gold, and the look's template under "Characters/Looks/". The first row is the jelly every
/// player owns from the start, at price 0.
/// </summary>
public class SkinCfg : BaseCfg
{
    public string key;
    public int price;
    public string look;

    public SkinCfg(string strArgs)
    {
        var line = new CfgLine(strArgs);
        Id = line.Int(0, nameof(Id));
        key = line.Text(1, nameof(key)).Trim();
        price = line.Int(2, nameof(price));
        look = line.Text(3, nameof(look)).Trim();
        if (!IsKey(key))
        {
            throw new CfgFieldException(2, $"{nameof(key)}: '{key}' is not an id of lower-case letters, digits and '_'");
        }

        if (price < 0)
        {
            throw new CfgFieldException(3, $"{nameof(price)}: {price} is below 0");
        }

        if (look.Length == 0)
        {
            throw new CfgFieldException(4, $"{nameof(look)}: empty");
        }
    }

    /// <summary>Whether <paramref name="text"/> can be a look's id: 1 to 24 of a-z, 0-9 and '_'.</summary>
    public static bool IsKey(string? text) =>
        text is { Length: > 0 and <= 24 } && text.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_');

    public override string GetUniqueKey() => key;
}
