namespace Wobble.Game.Level;

/// <summary>Names of the scene layers the character and the courses may use.</summary>
public static class LayerHelper
{
    public static readonly string PlayerJelly = "PlayerJelly";
    public static readonly string LevelObstacle = "LevelObstacle";
    public static readonly string Debris = "Debris";
    public static readonly string TurnTrigger = "TurnTrigger";
    public static readonly string LevelProp = "LevelProp";
}
