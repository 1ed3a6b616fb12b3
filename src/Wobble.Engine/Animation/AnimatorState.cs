namespace Wobble.Engine;

/// <summary>A state of an <see cref="Animator"/>: a name the game plays it by, its clip and its own speed.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = "";

    public AnimationClip Clip { get; set; } = new();

    /// <summary>Multiplies the animator's speed while this state plays.</summary>
    public float Speed { get; set; } = 1f;
}
