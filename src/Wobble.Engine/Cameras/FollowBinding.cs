namespace Wobble.Engine;

/// <summary>The frame a virtual camera's follow offset is measured in.</summary>
public enum FollowBinding
{
    /// <summary>World axes: the offset ignores which way the target faces.</summary>
    World,

    /// <summary>The target's heading: the offset turns with the target about the world y axis.</summary>
    TargetYaw,
}
