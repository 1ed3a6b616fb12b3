/*
 * Holds the animation state names as the animator knows them, so callers play and compare states
 * through these fields; PlayerIdle, for instance, plays the state "Plane".
 */
namespace Wobble.Game.Level;

/// <summary>The character's animation state names.</summary>
public static class AnimationData
{
    public static readonly string PlayerDie = "failhurt";
    public static readonly string PlayerDie2 = "Death01";
    public static readonly string PlayerRun = "run";
    public static readonly string PlayerIdle = "Plane";
    public static readonly string PlayerReadyGo = "Inquisitive_Anim";
    public static readonly string PlayerVictory = "Victory";
    public static readonly string PlayerVictory2 = "jump1";
}
