namespace Wobble.Engine;

/// <summary>Which way a <see cref="TextLabel3D"/> turns.</summary>
public enum LabelFacing
{
    /// <summary>Always square to the camera, upright.</summary>
    Camera,

    /// <summary>Fixed to its node: the text reads along the node's right axis, facing its back (towards a camera behind it looking forward).</summary>
    Node,
}
