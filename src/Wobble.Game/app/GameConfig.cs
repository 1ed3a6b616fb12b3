using Wobble.Engine;

namespace Wobble.Game.App;

/// <summary>The scene's settings component. It only records itself; nothing in the game reads it.</summary>
public sealed class GameConfig : Component
{
    public static GameConfig? instance => World.FindSingleton<GameConfig>();

    protected override void Awake() => World.SetSingleton(this);
}
