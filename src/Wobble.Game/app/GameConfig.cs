using Wobble.Engine;

namespace Wobble.Game;

/// <summary>The scene's settings component. It only records itself; nothing in the game reads it.</summary>
public sealed class GameConfig : Component
{
    private static GameConfig? _instance;

    public static GameConfig? instance => _instance is { IsAlive: true } config ? config : null;

    protected override void Awake() => _instance = this;
}
