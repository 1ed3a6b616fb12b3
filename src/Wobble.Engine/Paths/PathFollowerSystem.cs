namespace Wobble.Engine;

/// <summary>Advances every enabled <see cref="PathFollower"/> at the end of each fixed step.</summary>
public sealed class PathFollowerSystem : IFixedStepSystem
{
    private readonly List<PathFollower> _followers = [];

    public int Count => _followers.Count;

    // After the components' fixed updates, so all of them read the point of the previous step.
    void IFixedStepSystem.FixedStep(float fixedDeltaTime)
    {
        for (var i = 0; i < _followers.Count; i++)
        {
            _followers[i].Advance(fixedDeltaTime);
        }
    }

    internal void Add(PathFollower follower)
    {
        if (!_followers.Contains(follower))
        {
            _followers.Add(follower);
        }
    }

    internal void Remove(PathFollower follower) => _followers.Remove(follower);
}
