namespace Wobble.Game.Config;

/// <summary>A row of a design table.</summary>
public class BaseCfg
{
    public int Id;

    /// <summary>The row's key in the unique-key map; empty for every table of this game.</summary>
    public virtual string GetUniqueKey() => "";
}
