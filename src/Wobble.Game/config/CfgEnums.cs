namespace Wobble.Game.Config;

/// <summary>Whether a fruit makes the character thicker or thinner.</summary>
public enum BodyType
{
    Add = 1,
    Reduce = 2,
}

/// <summary>What an obstacle row's value is: a score or a multiple.</summary>
public enum ObstacleType
{
    Score = 1,
    Doubled = 2,
}
