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

    /// <summary>
    /// Where <paramref name="world"/> shows on a <paramref name="width"/> x <paramref name="height"/>
    /// screen (pixels, origin bottom-left, y up, as the UI counts); false when it lies behind the camera.
    /// </summary>
    public bool WorldToScreenPoint(Vector3 world, float width, float height, out Vector2 screen)
    {
        var local = Vector3.Transform(world - Node.Position, Quaternion.Inverse(Node.Rotation));
        screen = default;
        if (local.Z <= 1e-4f || height <= 0f)
        {
            return false;
        }

        var tanY = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var ndcY = local.Y / (local.Z * tanY);
        var ndcX = local.X / (local.Z * tanY * (width / height));
        screen = new Vector2((ndcX + 1f) * 0.5f * width, (ndcY + 1f) * 0.5f * height);
        return true;
    }

    protected internal override void OnEnable() => World.GetSystem<SceneDrawables>().Add(this);

    protected internal override void OnDisable() => World.FindSystem<SceneDrawables>()?.Remove(this);
}
