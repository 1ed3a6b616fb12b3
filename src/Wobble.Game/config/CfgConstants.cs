namespace Wobble.Game.Config;

/// <summary>The table names (the fields bear the record classes' names) and the record factory.</summary>
public static class CfgConstants
{
    public const string ItemCfg = "Item";
    public const string LevelCfg = "Level";
    public const string RoleCfg = "Role";
    public const string ObstacleCfg = "Obstacle";

    /// <summary>The wardrobe's looks and their prices.</summary>
    public const string SkinCfg = "Skin";

    public static readonly string[] allCfgName = [ItemCfg, LevelCfg, RoleCfg, ObstacleCfg];

    /// <summary>Tables the game adds to the four above, loaded after them in the same way.</summary>
    public static readonly string[] moreCfgName = [SkinCfg];

    /// <summary>Builds the record of type <paramref name="name"/> ("ItemCfg" ...) from one line; none for any other name.</summary>
    public static BaseCfg? CreatorCfgObject(string name, string strArgs) => name switch
    {
        nameof(Config.ItemCfg) => new ItemCfg(strArgs),
        nameof(Config.LevelCfg) => new LevelCfg(strArgs),
        nameof(Config.RoleCfg) => new RoleCfg(strArgs),
        nameof(Config.ObstacleCfg) => new ObstacleCfg(strArgs),
        nameof(Config.SkinCfg) => new SkinCfg(strArgs),
        _ => null,
    };
}
