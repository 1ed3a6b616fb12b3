using System.Numerics;

namespace Wobble.Engine;

/// <summary>A camera the renderer draws the scene through; the first enabled one is the main camera.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 300f;

    /// <summary>Colour the frame is cleared to before the sky and the scene.</summary>
    public Vector4 BackgroundColor { get; set; } = new(0.55f, 0.75f, 0.95f, 1f);

    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The enabled camera of the current world that the renderer uses.</summary>
    public static Camera? Main => World.Current.FindMainCamera();

    protected internal override void OnEnable() => World.GetSystem<SceneDrawables>().Add(this);

    protected internal override void OnDisable() => World.FindSystem<SceneDrawables>()?.Remove(this);
}
